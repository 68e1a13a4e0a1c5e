/*
 * Runs the command line in-process on level files made from one small map text, and checks the
 * exit code, the output and the data folder. xUnit builds a new instance for each test case, so
 * each works in its own temporary folder, which Dispose removes. Write puts a level file directly
 * in that folder, while Run names a "data" subfolder that the helpers never create, so its
 * existence shows whether a command used it.
 */
using System.Text.Json;
using RagdollCrash.Desktop;
using RagdollCrash.Tests.Isolation;
using RagdollCrash.Tests.Maps;

namespace RagdollCrash.Tests.Desktop;

/// <summary><c>--level FILE</c>: a player's level played headless, and a file the reader refuses
/// turned away with the reader's own line before anything runs.</summary>
[Collection(ProcessWide.Name)]
public sealed class LevelCommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-level-").FullName;

    public void Dispose()
    {
        // An IOException here only leaves the folder behind; any other exception still fails the
        // test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    (int Code, string Out, string Err) Run(params string[] args) => InProcessProgram.RunIn(Path.Combine(dir, "data"), args);

    string Write(string name, string text)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData("simulate", "--pose", "0", "--power", "1")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("publish", "--server", "http://127.0.0.1:9")]
    public void A_refused_level_exits_2_with_the_readers_line_and_touches_nothing(params string[] args)
    {
        // Replace changes nothing if the quoted name is missing from the map text, and the level
        // would then be accepted.
        string file = Write("bad.json", MapFileTests.Small.Replace("\"TEST YARD\"", "\"../../x\"", StringComparison.Ordinal));
        // publish takes the file as its first argument, giving "publish FILE --server URL"; the
        // other commands get "--level FILE" at the end.
        string[] withLevel = args[0] == "publish" ? ["publish", file, .. args[1..]] : [.. args, "--level", file];

        var (code, stdout, stderr) = Run(withLevel);

        Assert.Equal(App.BadArguments, code);
        Assert.Equal($"{file}: name: must not hold '/', '\\', ':' or control characters", stderr.Trim());
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a refused level touched the data folder");
    }

    [Fact]
    public void A_level_plays_headless_to_its_result()
    {
        string file = Write("yard.json", MapFileTests.Small);
        var (code, stdout, stderr) = Run("simulate", "--pose", "0", "--power", "1", "--json", "--level", file);
        Assert.True(code == 0, stderr);
        var report = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal("result", report.GetProperty("outcome").GetString());
        Assert.True(report.GetProperty("total").GetInt32() > 0);
    }

    [Fact]
    public void A_run_on_a_level_replays_on_that_level_and_is_refused_by_name_without_it()
    {
        string file = Write("yard.json", MapFileTests.Small);
        var level = RagdollCrash.Game.Level.UserLevel.ReadFile(file);
        // Kept apart from the "data" folder Run uses, so the replay commands get only the
        // recording's path from this game.
        string played = Path.Combine(dir, "played");
        var host = RagdollCrash.Game.RagdollGame.CreateHost(new RagdollCrash.Game.GameOptions { DataDir = played, Level = level });
        host.Step(2);
        var result = new RagdollCrash.Game.RunDriver(host).Launch(1f);
        host.Shutdown();
        string recording = Path.Combine(played, RagdollCrash.Game.Services.RunRecorder.FileName);

        var (missing, _, why) = Run("replay", recording);
        Assert.Equal(App.BadArguments, missing);
        Assert.Contains($"line 1: level: the run was played on the level {level.Hash}, which is not known here", why);

        // The live run's own total is the expected value, so no score is fixed here.
        var (code, stdout, stderr) = Run("replay", recording, "--json", "--level", file);
        Assert.True(code == 0, stderr);
        Assert.Equal(result.Total, JsonDocument.Parse(stdout).RootElement.GetProperty("total").GetInt32());
    }
}
