/*
 * Checks the rider's embedded data files as loaded, then the errors their parsers give on damaged
 * copies. The damage tests take a shipped file's text, swap one fragment and parse the result from
 * memory, so each case differs from a working file in one place. Two further tests cover a
 * recording whose rider rule differs from the current one, and mutated or random bytes, which may
 * be parsed or refused but must raise no other exception.
 */
using System.Text;
using CsCheck;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Engine;

namespace RagdollCrash.Tests.Rider;

/// <summary>The shipped rider files (the figure, the start poses, the seat poses), and what a broken one is told.</summary>
public sealed class RiderFileTests
{
    /// <summary>
    /// Single makes this throw unless exactly one embedded file matches, so pass a full file path
    /// and not a folder holding several.
    /// </summary>
    static string Shipped(string file) => EmbeddedFiles.Read(typeof(RiderLoader).Assembly, file).Single().Text;

    /// <summary>
    /// Swaps only the first occurrence, compared ordinally. A fragment that is absent fails the
    /// test, since a case whose text had drifted from the shipped file would otherwise parse an
    /// undamaged copy.
    /// </summary>
    static string Replace(string text, string find, string replace)
    {
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in the file");
        return text[..at] + replace + text[(at + find.Length)..];
    }

    [Fact]
    public void The_start_poses_come_in_button_order_and_every_vehicle_seat_names_a_seat_pose_file()
    {
        Assert.Equal(["STANDING", "CROUCHING", "LYING", "DIVING"], RiderTuning.Poses.Select(p => p.Name));
        // Numbers must equal list positions, so a gap, a duplicate or a start pose without a
        // number fails here.
        Assert.Equal([0, 1, 2, 3], RiderTuning.Poses.Select(p => p.Number!.Value));
        Assert.All(SeatPoses.All, p => Assert.Null(p.Number));
        Assert.All(VehicleLoader.LoadAll().SelectMany(v => v.seats), s => Assert.NotNull(SeatPoses.Find(s.pose)));
        // A field the file leaves out keeps the figure's default rather than zero.
        var spine1 = RiderTuning.Default.Limbs.Single(l => l.Name == "spine (1)");
        Assert.Equal((1f, 20), (spine1.AttachAlong, spine1.Order));
    }

    /// <summary>
    /// Indexes in the expected text follow from the first match: the first "normal" of [-25, 10]
    /// belongs to limbs[0]. The "x" and "old" cases give the real limb array a new key so that the
    /// text stays valid JSON and the field check is reached; the doubled brace fails earlier, in
    /// the JSON itself.
    /// </summary>
    [Theory]
    [InlineData("\"rootMass\": 5", "\"rootMass\": 0", "rootMass: must be a number above 0")]
    [InlineData("\"rootMass\": 5", "\"rootMas\": 5", "rootMas: not a field of this file (misspelt?)")]
    [InlineData("\"launchCurve\": 2", "\"launchCurve\": 0", "launchCurve: must be a number above 0")]
    [InlineData("\"normal\": [-25, 10]", "\"normal\": [10, -25]", "limbs[0].normal: must be [lower, upper] with lower at most upper")]
    [InlineData("\"normal\": [-25, 10]", "\"normal\": [-25]", "limbs[0].normal: must be two numbers [lower, upper]")]
    [InlineData("\"normal\": [-25, 10]", "\"normal\": { \"lower\": -25 }", "limbs[0].normal: must be two numbers [lower, upper]")]
    [InlineData("\"parent\": \"spine\"", "\"parent\": \"head\"", "limbs[1].parent: 'head' is not a limb listed before this one")]
    [InlineData("\"name\": \"spine (1)\"", "\"name\": \"spine\"", "limbs[1].name: 'spine' is used twice")]
    [InlineData("{ \"name\": \"spine\", ", "{ ", "limbs[0].name: missing")]
    [InlineData("\"attachAlong\": 0.85", "\"attachAlong\": 1.5", "limbs[4].attachAlong: must be a fraction from 0 to 1")]
    [InlineData("\"mass\": 2.25", "\"mass\": \"heavy\"", "limbs[3].mass: must be a number")]
    [InlineData("\"limbs\": [", "\"limbs\": [] , \"x\": [", "x: not a field of this file (misspelt?)")]
    [InlineData("\"limbs\": [", "\"limbs\": null, \"old\": [", "limbs: must not be null")]
    [InlineData("{\n  \"rootLength\"", "{{\n  \"rootLength\"", "not valid JSON")]
    public void A_broken_figure_file_names_the_file_the_field_and_why(string find, string replace, string expected)
    {
        // The second argument is only the label that the message must start with; the parser works
        // on the text given.
        var e = Assert.Throws<DataFormatException>(() => RiderLoader.ParseFigure(Replace(Shipped(RiderLoader.FigureFile), find, replace), "figure.json"));
        Assert.StartsWith("figure.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The flag selects the rules: a start pose (true) must have a number of 0 or more, a seat pose
    /// (false) must have none. An empty replacement deletes the field.
    /// </summary>
    [Theory]
    [InlineData("poses/1-crouching.json", true, "\"number\": 1,", "", "number: missing")]
    [InlineData("poses/1-crouching.json", true, "\"number\": 1", "\"number\": -1", "number: must be 0 or more")]
    [InlineData("poses/1-crouching.json", true, "\"head\": 20", "\"neck\": 20", "angles.neck: no limb of content/rider/figure.json is called 'neck'")]
    [InlineData("poses/1-crouching.json", true, "\"head\": 20", "\"head\": null", "angles.head: must be a number")]
    [InlineData("poses/1-crouching.json", true, "\"rootRotation\": 15", "\"rootRotation\": \"tilted\"", "rootRotation: must be a number")]
    [InlineData("poses/1-crouching.json", true, "\"name\": \"CROUCHING\",", "", "name: missing")]
    [InlineData("seats/sitting.json", false, "\"name\": \"SITTING\",", "\"number\": 4, \"name\": \"SITTING\",", "number: a seat pose has no button order")]
    [InlineData("seats/sitting.json", false, "\"angles\"", "\"angels\"", "angels: not a field of this file (misspelt?)")]
    public void A_broken_pose_file_names_the_file_the_field_and_why(string file, bool start, string find, string replace, string expected)
    {
        var text = Replace(Shipped("content/rider/" + file), find, replace);
        // The figure is passed in because the names under "angles" are checked against its limbs,
        // which is how "neck" is caught.
        var e = Assert.Throws<DataFormatException>(() => RiderLoader.ParsePose(text, "pose.json", RiderTuning.Default, start));
        Assert.StartsWith("pose.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_recording_made_under_other_rider_tuning_is_refused_by_name()
    {
        // Copies the current rules and overrides one entry, so "rider" is the only possible
        // mismatch.
        var rules = new SortedDictionary<string, string>(RecordingSetup.Rules.ToDictionary(), StringComparer.Ordinal) { ["rider"] = "0123456789abcdef" };
        var rec = new InputRecording { FirstScene = GameScenes.Game, Rules = rules };
        // The control case: the same recording with unchanged rules is accepted, which pins the
        // refusal below on the rider entry.
        Assert.Null(RecordingSetup.Problem(new InputRecording { FirstScene = GameScenes.Game, Rules = RecordingSetup.Rules }));
        Assert.Equal($"line 1: rules: made under other rules than this game's: rider (0123456789abcdef there, {RecordingSetup.Rules["rider"]} here)", RecordingSetup.Problem(rec));
    }

    [Fact]
    public void Broken_or_random_bytes_give_the_format_error_and_nothing_else()
    {
        // One file of each kind: the figure, a start pose and a seat pose.
        byte[][] shipped = [.. new[] { RiderLoader.FigureFile, "content/rider/poses/3-diving.json", "content/rider/seats/on-back.json" }.Select(f => Encoding.UTF8.GetBytes(Shipped(f)))];
        var mutated = ByteMutations.Of(Gen.Int[0, shipped.Length - 1].Select(i => shipped[i]));
        Gen.OneOf(mutated, Gen.Byte.Array[0, 300]).Sample(bytes =>
        {
            // Invalid UTF-8 becomes replacement characters here instead of throwing, so every
            // sample reaches the parsers.
            var text = Encoding.UTF8.GetString(bytes);
            // Each text goes to both parsers whatever file it came from, in separate try blocks so
            // that a refusal by the first doesn't skip the second.
            try { RiderLoader.ParseFigure(text, "figure.json"); }
            catch (DataFormatException) { }
            try { RiderLoader.ParsePose(text, "pose.json", RiderTuning.Default, start: true); }
            catch (DataFormatException) { }
        }, iter: 3000);
    }
}
