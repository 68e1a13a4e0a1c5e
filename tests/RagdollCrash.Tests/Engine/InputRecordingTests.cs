/*
 * Plays sessions of the real game, records their input, replays the recording in a fresh host and
 * compares scores and body fingerprints. Recordings are made in two ways: an InputRecording
 * attached to a host and saved at the end, or a RecordingWriter that writes to the file while the
 * game runs. They are replayed through Load and PlayInto, or through the replay command and its
 * JSON report. The managers and RunFingerprint are reached through statics rather than through a
 * host, so the first run's results must be read before a second host is created. Recording has to
 * begin before the first frame. Other tests feed the loader damaged, cut-short and stalled
 * recordings.
 */
using System.Text.Json;
using RagdollCrash.Desktop;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Start;
using RagdollCrash.Tests.Desktop;

namespace RagdollCrash.Tests.Engine;

/// <summary>A player's input, recorded frame by frame, plays the same crash again to the bit.</summary>
public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and fixed file
    /// names such as bad.rec cannot collide.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-rec-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because a file is in use must not fail a test that
        // passed. Other kinds of exception still come through.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_recorded_session_saved_and_loaded_replays_to_the_same_bodies_and_score()
    {
        // Uneven frame lengths and mouse and keyboard input, as a real window gives them.
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        // The header must repeat the seed and first scene the host really started with, since the
        // replaying host is built from these two values.
        var recording = new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize };
        recording.Attach(host);
        host.Step(3, 1f / 58f);
        host.Click("btnNext");
        host.Input.KeyDown(Key.Enter);
        // Every third frame is longer, from i = 0 on: 14 frames of 1/50 s and 26 of 1/61 s, about
        // 0.7 s with Enter held. A replay that assumed one fixed frame length would drift from
        // this.
        for (int i = 0; i < 40; i++) host.Frame(i % 3 == 0 ? 1f / 50f : 1f / 61f);
        host.Input.KeyUp(Key.Enter);
        for (int i = 0; i < 300; i++) host.Frame(i % 5 == 0 ? 1f / 45f : 1f / 60f);
        // Taken now because OfWorld is given no host; once the second host exists, it would
        // describe that one.
        string bodies = RunFingerprint.OfWorld();
        int score = ScoreManager.Instance.curScore;
        // Without this, two runs in which nothing happened would agree at zero and prove nothing.
        Assert.True(score > 0, "the recorded crash scored nothing");

        var path = Path.Combine(dir, "session.rec");
        recording.Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Equal(recording.Frames.Count, loaded.Frames.Count);

        var again = RagdollGame.CreateHost(new GameOptions { Seed = loaded.Seed, FirstScene = loaded.FirstScene });
        loaded.PlayInto(again);
        // The test never clicks in the second host, so pose 1 shows that the recorded click on
        // btnNext was played.
        Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
        Assert.Equal(score, ScoreManager.Instance.curScore);
        Assert.Equal(bodies, RunFingerprint.OfWorld());
    }

    /// <summary>
    /// Left open on purpose: it ends in a comma with no closing brace, and each case adds its own
    /// fields and closes the line. Adding only rules, for example, gives a header without physics.
    /// </summary>
    const string V2 = "{\"version\":2,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720,";
    /// <summary>
    /// A good second line, so that a refusal can only come from the header above it.
    /// </summary>
    const string Frame = "{\"dt\":0.016,\"events\":[]}\n";

    [Theory]
    [InlineData("", "empty")]
    [InlineData("not json\n", "line 1")]
    [InlineData("{\"version\":1,\"seed\":\"one\",\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "line 1: seed: must be a whole number")]
    [InlineData("{\"version\":3,\"seed\":\"a newer shape\"}\n", "line 1: version: 3 is a newer format than this game reads")]
    [InlineData("{\"version\":0,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "line 1: version: 0 is not a recording format")]
    [InlineData(V2 + "\"physics\":\"fast\",\"rules\":{}}\n" + Frame, "line 1: physics: 'fast' is not a physics setting")]
    [InlineData(V2 + "\"rules\":{}}\n" + Frame, "line 1: physics: missing")]
    [InlineData(V2 + "\"physics\":\"default\"}\n" + Frame, "line 1: rules: missing")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{\"maps\":7}}\n" + Frame, "line 1: rules.maps: must be a text")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"seat\":-1}\n" + Frame, "line 1: seat: -1 is not a seat pose")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"vehicle\":\"\"}\n" + Frame, "line 1: vehicle: must be a name")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"level\":\"../map0\"}\n" + Frame, "line 1: level: must be a content hash")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"progress\":{\"COIN\":1.5}}\n" + Frame, "line 1: progress.COIN: must be a whole number or a text")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"start\":\"soon\"}\n" + Frame, "line 1: start: 'soon' is not a date and time")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{},\"progress\":{\"COIN\":1,\"COIN\":2}}\n" + Frame, "line 1: progress.COIN: given twice")]
    [InlineData(V2 + "\"physics\":\"default\",\"rules\":{\"game\":\"1\",\"game\":\"2\"}}\n" + Frame, "line 1: rules.game: given twice")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":5,\"events\":[]}\n", "line 2")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":0.016,\"events\":[{\"kind\":\"Jump\",\"x\":0,\"y\":0}]}\n", "unknown event kind 'Jump'")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":0.016,\"events\":[{\"kind\":\"KeyDown\",\"key\":\"31\",\"x\":0,\"y\":0}]}\n", "unknown key '31'")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "no frames")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_line_and_field_at_fault(string text, string expected)
    {
        var path = Path.Combine(dir, "bad.rec");
        File.WriteAllText(path, text);
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Load(path));
        // The expected text is only a fragment of the message, so a case may name just the line or
        // the whole complaint. The path must be there as well.
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_session_that_ends_on_the_menu_replays_to_its_last_total_and_its_bodies()
    {
        var path = Path.Combine(dir, "menu.rec");
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 4, FirstScene = GameScenes.Start });
        int total;
        string bodies;
        // The block closes the writer before the replay opens the same file.
        using (var writer = RecordingWriter.Create(path))
        {
            writer.Start(RecordingSetup.SessionHeader(host), host);
            host.Step(2);
            Menu.PlayMap(host);
            host.Step(3);
            var result = new RunDriver(host).Launch(1f);
            Assert.Equal("result", result.Outcome);
            total = result.Total;
            host.Step(60);
            host.Click("btnTomenu1");
            host.Step(3);
            // Makes sure the session really ended on the menu, so that the total in the report has
            // to outlive the scene it was earned in.
            Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
            bodies = RunFingerprint.OfWorld();
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, InProcessProgram.Run(["replay", path, "--json"], stdout, stderr));
        // Parsing throws if anything but one JSON document was printed, so this also checks that
        // --json keeps stdout free of other text.
        using var report = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(GameScenes.Start, report.RootElement.GetProperty("scene").GetString());
        Assert.True(total > 0);
        Assert.Equal(total, report.RootElement.GetProperty("total").GetInt32());
        Assert.Equal(bodies, report.RootElement.GetProperty("bodyHash").GetString());
    }

    // A vehicle run used to replay on foot: the recording did not say what the rider sat on, nor what the
    // player had unlocked, so neither the command line's vehicle nor the shop's choice came back.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_truck_run_on_map_3_replays_to_the_bit_whether_chosen_on_the_command_line_or_in_the_shop(bool inTheShop)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The coins pay for the truck in the shop case. The id and token are planted so that the
        // test can look for the token in the recording.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"values\":{\"COIN\":5000,\"PLAYERID\":\"p-1\",\"PLAYERTOKEN\":\"s3cret-token\"}}");
        var path = Path.Combine(dir, "truck.rec");
        // In the shop case no vehicle is given and the seat pose is 0, so both must come from
        // recorded input. In the other case they come from the options alone, and the header has
        // to carry them.
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 5, DataDir = data, Map = 3, Vehicle = inTheShop ? null : "TRUCK", SeatPose = inTheShop ? 0 : 2 });
        SimulationResult result;
        string bodies;
        using (var writer = RecordingWriter.Create(path))
        {
            // As the window does it.
            writer.Start(RecordingSetup.SessionHeader(host), host);
            host.Step(2);
            if (inTheShop)
            {
                BuyAndRide(host, "TRUCK");
                host.Click("btnNext");
            }
            Assert.Equal("TRUCK", VehiclesManager.Names[VehiclesManager.Instance!.indexVehicles]);
            // On the command line the pose is 2 as given; in the shop it starts at 0 and the one
            // click on btnNext makes it 1.
            Assert.Equal(inTheShop ? 1 : 2, PlayerControlManager.Instance.vehiclesMovement!.currentIndexPose);
            Assert.True(PlayerControlManager.Instance.isVehicles);
            result = new RunDriver(host).Launch(1f);
            host.Step(30);
            bodies = RunFingerprint.OfWorld();
        }
        host.Shutdown();
        Assert.Equal("result", result.Outcome);
        // Shows that the truck took part in the crash. A rider on foot would have no parts to
        // lose.
        Assert.True(result.VehicleParts > 0, "the truck lost no part");
        // The recording holds the progress it started from, but a file to share holds no secret.
        Assert.DoesNotContain("s3cret-token", File.ReadAllText(path));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The error output is the assertion's message, so a failed replay says why.
        Assert.True(InProcessProgram.Run(["replay", path, "--json"], stdout, stderr) == 0, stderr.ToString());
        using var report = JsonDocument.Parse(stdout.ToString());
        Assert.Equal((result.Total, bodies), (report.RootElement.GetProperty("total").GetInt32(), report.RootElement.GetProperty("bodyHash").GetString()));
    }

    /// <summary>Opens the shop with its key, walks to the vehicle, unlocks it and rides it, as a player would.</summary>
    static void BuyAndRide(RagdollCrash.Engine.GameHost host, string vehicle)
    {
        // Press and release each get a frame of their own, so that the game sees the key go down
        // in one frame and up in the next.
        void Tap(Key key)
        {
            host.Input.KeyDown(key);
            host.Frame();
            host.Input.KeyUp(key);
            host.Frame();
        }
        Tap(Key.V);
        host.Step(30);
        // Takes one press more than the index: the vehicle at index 0 needs one, the one at index
        // 2 needs three. An unknown name gives -1 and no press at all.
        for (int i = 0; i <= Array.IndexOf(VehiclesManager.Names, vehicle); i++) Tap(Key.Right);
        // The first Enter unlocks the vehicle and the second rides it, so the order and the count
        // both matter.
        Tap(Key.Enter);
        Tap(Key.Enter);
        host.Step(30);
    }

    [Fact]
    public void A_recording_cut_short_by_a_kill_plays_the_frames_written_before_it()
    {
        var path = Path.Combine(dir, "cut.rec");
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        using (var writer = RecordingWriter.Create(path))
        {
            writer.Start(new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize }, host);
            // Pressed before any frame is played, so the event belongs to the first recorded
            // frame, where the last assertion looks for it.
            host.Input.KeyDown(Key.Right);
            host.Step(5);
            // Every frame is in the file as soon as it is played, before the writer is closed.
            Assert.Equal(6, File.ReadAllLines(path).Length);
            // One less than the lines in the file, because the header takes the first line and is
            // not a frame.
            Assert.Equal(5, writer.Frames);
        }
        // Half a frame with no closing brace and no line end, as a process killed in the middle of
        // a write would leave. The loader must drop it and keep the five whole frames.
        File.AppendAllText(path, "{\"dt\":0.01");

        var loaded = InputRecording.Load(path);
        Assert.Equal(5, loaded.Frames.Count);
        Assert.Equal(Key.Right, loaded.Frames[0].Events[0].Key);
    }

    [Fact]
    public void A_stall_of_seconds_is_recorded_as_the_frame_the_clock_played_and_stays_readable()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        var recording = new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize };
        recording.Attach(host);
        // A frame of five seconds written as it stands would be refused on loading, like the
        // "dt":5 case above. The recording must hold the length the clock used: its maximum for
        // the stall, and zero for the NaN.
        host.Frame(5f);
        host.Frame(float.NaN);
        var path = Path.Combine(dir, "stall.rec");
        recording.Save(path);

        var loaded = InputRecording.Load(path);
        // Compared without tolerance: a frame length must come through the text file unchanged, or
        // a replay could not match to the bit.
        Assert.Equal([GameClock.MaximumDeltaTime, 0f], loaded.Frames.Select(f => f.Seconds));
    }
}
