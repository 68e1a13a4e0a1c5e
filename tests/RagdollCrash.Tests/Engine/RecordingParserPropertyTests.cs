/*
 * Builds random recordings from small generators and puts the reader through two properties.
 * Static fields are initialised from top to bottom, so a generator has to stand above those that
 * draw on it, as Event and Answer stand above Frame, and Frame above Recording. The round trip
 * goes through Saved, which writes a real file, and Read, which parses bytes from memory; the
 * second property feeds damaged or random bytes to the same Read.
 */
using System.Numerics;
using System.Text;
using CsCheck;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Tests.Engine;

/// <summary>The recording reader over generated files: every recording the game can write reads back as
/// itself, and no file, however broken, makes it throw anything but its own format error.</summary>
public sealed class RecordingParserPropertyTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-recgen-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so each test has a
    /// folder of its own. A folder that can't be deleted because of an IOException is left behind
    /// rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    // Names with spaces, quotes, backslashes and letters beyond ASCII, as JSON has to escape them.
    static readonly Gen<string> Name = Gen.String[Gen.Char["abcXYZ 09\"\\/é_-"], 1, 12];

    static readonly Gen<InputEvent> Event =
        Gen.Select(Gen.Enum<InputKind>(), Gen.Enum<Key>(), Gen.Float[-5000f, 5000f], Gen.Float[-5000f, 5000f],
            (kind, key, x, y) => new InputEvent(kind, key, new Vector2(x, y)));

    /// <summary>
    /// The generated text goes in as the second or the third argument, never both, with null in the
    /// other place.
    /// </summary>
    static readonly Gen<WebResult> Answer =
        Gen.Select(Name, Gen.Bool, Gen.String, Gen.Int[0, 599], (url, ok, body, status) => ok ? new WebResult(url, body, null, status) : new WebResult(url, null, body, status));

    /// <summary>
    /// An empty array of answers becomes null, so a generated frame without answers has only that
    /// one form.
    /// </summary>
    static readonly Gen<RecordedFrame> Frame =
        Gen.Select(Gen.Float[0f, 1f], Event.Array[0, 4], Gen.Long[-100_000, 100_000], Answer.Array[0, 2],
            (dt, events, dn, web) => new RecordedFrame(dt, events, dn, web.Length == 0 ? null : web));

    /// <summary>
    /// Custom iteration counts start at 1 because the settings' parser refuses 0. The coin toss
    /// leaves SweepAbove null in about half of the custom samples.
    /// </summary>
    static readonly Gen<PhysicsSettings> Physics = Gen.OneOf(
        Gen.Const(PhysicsSettings.Default),
        Gen.Const(PhysicsSettings.Legacy),
        Gen.Const(PhysicsSettings.ContactTriggers),
        Gen.Const(PhysicsSettings.Default with { SweepLevelOnly = true }),
        Gen.Select(Gen.Int[1, 100], Gen.Int[1, 100], Gen.Float[0.01f, 5f], Gen.Bool,
            (v, p, s, swept) => new PhysicsSettings { VelocityIterations = v, PositionIterations = p, SweepAbove = swept ? s : null }));

    static readonly Gen<PreferenceValues> Progress =
        Gen.Select(Gen.Dictionary(Name, Gen.Int)[0, 5], Gen.Dictionary(Name, Gen.String)[0, 5], (ints, texts) => new PreferenceValues(ints, texts));

    /// <summary>
    /// The values come in two tuples, a and b, whose items are matched to properties by position:
    /// adding or moving a generator shifts the ItemN below. Start is a whole number of milliseconds
    /// after 2000, at most 3,000,000,000,000, which is about 95 years.
    /// </summary>
    static readonly Gen<InputRecording> Recording =
        Gen.Select(
            Gen.Select(Gen.Int, Name, Gen.Int[0, 1000], Gen.Int[-5, 500], Gen.Int[1, 16384], Gen.Int[1, 16384], Gen.Long[0, 3_000_000_000_000]),
            Gen.Select(Name.Null(), Gen.Int[0, 63], Physics, Gen.Dictionary(Name, Gen.String[Gen.Char.AlphaNumeric, 0, 20])[0, 4], Progress.Null(), Gen.String[Gen.Char["0123456789abcdef"], 8, 40].Null()),
            Frame.List[1, 6],
            Gen.Select(Gen.Double[0, 1e6], Gen.Double[0, 1e6], Gen.Float[0f, 2f], Gen.Float[1e-4f, 0.05f], (t, r, scale, step) => new ClockReading(t, r, scale, step)).Nullable(),
            (a, b, frames, clock) =>
            {
                var rec = new InputRecording
                {
                    Seed = a.Item1,
                    FirstScene = a.Item2,
                    SceneNumber = a.Item3,
                    Map = a.Item4,
                    ScreenSize = new Vector2(a.Item5, a.Item6),
                    Start = new DateTime(2000, 1, 1).AddMilliseconds(a.Item7),
                    Vehicle = b.Item1,
                    SeatPose = b.Item2,
                    Physics = b.Item3,
                    Rules = new SortedDictionary<string, string>(b.Item4, StringComparer.Ordinal),
                    Progress = b.Item5,
                    Level = b.Item6,
                    Clock = clock,
                };
                rec.Frames.AddRange(frames);
                return rec;
            });

    /// <summary>
    /// Returns the text Save produces, by way of a file removed at once. If Save throws, Dispose
    /// clears what is left.
    /// </summary>
    string Saved(InputRecording rec)
    {
        // Samples run on several threads at once: a file each.
        var path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".rec");
        rec.Save(path);
        var text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    /// <summary>
    /// This decoder replaces invalid UTF-8 instead of throwing, so broken bytes reach the parser as
    /// characters. Bytes that open with a UTF-16 mark are decoded as UTF-16.
    /// </summary>
    static InputRecording Read(byte[] bytes) =>
        InputRecording.Read("gen.rec", new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true));

    [Fact]
    public void Every_recording_the_game_writes_reads_back_as_itself()
    {
        Recording.Sample(rec =>
        {
            var text = Saved(rec);
            var back = Read(Encoding.UTF8.GetBytes(text));
            Assert.Equal(rec.Frames.Count, back.Frames.Count);
            // Compared directly because a value left out by the writer would be missing from both
            // texts, and the text comparison below would still pass.
            Assert.Equal((rec.Vehicle, rec.SeatPose, rec.Physics, rec.SceneNumber, rec.Level, rec.Clock), (back.Vehicle, back.SeatPose, back.Physics, back.SceneNumber, back.Level, back.Clock));
            // Everything the format holds is written, so the same text again means nothing was lost.
            Assert.Equal(text, Saved(back));
        }, iter: 300);
    }

    [Fact]
    public void Broken_or_random_bytes_give_the_format_error_and_nothing_else()
    {
        var valid = Recording.Select(rec => Encoding.UTF8.GetBytes(Saved(rec)));
        var mutated = ByteMutations.Of(valid);
        // Length 0 is included, so an empty file is tried too.
        var noise = Gen.Byte.Array[0, 300];
        Gen.OneOf(mutated, noise).Sample(bytes =>
        {
            // Reading without an error is fine as well, since a mutated file can still be valid.
            // Any other exception leaves the lambda and fails the sample.
            try { Read(bytes); }
            catch (RecordingFormatException) { }
        }, iter: 2000);
    }
}
