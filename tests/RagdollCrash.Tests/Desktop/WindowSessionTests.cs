/*
 * Starts the built program as a child process on a private X server, sends it keys, clicks,
 * resizes and signals, and judges it by its log, its files and its exit code. Every test follows
 * the same path: Start launches the program, LogLine waits until the log shows it is ready for
 * input, the X server delivers that input, and Exit collects the code after a signal or a normal
 * quit. Input sent before the log lines waited for may be lost or misread, so the waits and short
 * delays are part of each test. The data folder lies inside the test's temporary folder and is
 * shared by all launches of one test.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using RagdollCrash.Desktop;
using RagdollCrash.Engine.Input;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The desktop program in a real window on an X server of the test's own: real key presses, a
/// termination signal sent to the program itself, and the files it leaves.
/// </summary>
[Isolation.StartsEarly(12)]
public sealed partial class WindowSessionTests : IDisposable
{
    /// <summary>
    /// The limit applies to each single wait, not to the test as a whole.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-session-").FullName;
    readonly XServer x = XServer.Start();

    /// <summary>
    /// Disposing a Process object does not end the program behind it, so the display is taken down
    /// before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        x.Dispose();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string Data => Path.Combine(dir, "data");
    string Log => Path.Combine(Data, "ragdollcrash.log");

    Process Start(string workDir, params string[] args)
    {
        // WAYLAND_DISPLAY is cleared so that the window opens on the test's X server even when the
        // tests are run from a Wayland desktop.
        var psi = DesktopBuild.Program([.. args, "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["WAYLAND_DISPLAY"] = null }, workDir);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var p = Process.Start(psi)!;
        // The handlers throw the output away, but they have to be there: both pipes are
        // redirected, and a pipe that nobody empties fills up and blocks the program. The tests
        // read the log file instead.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The text must come directly after "game: ", so "window:" finds the line "game: window:
    /// 800x600". Lines already in the log count as well, so a wait can be met by an earlier event
    /// with the same text.
    /// </summary>
    async Task<string> LogLine(string startsWith)
    {
        var line = await DesktopBuild.WaitForLineAsync(Log, l => l.Contains("game: " + startsWith, StringComparison.Ordinal), Timeout);
        Assert.True(line is not null, $"the log never said '{startsWith}':\n{(File.Exists(Log) ? File.ReadAllText(Log) : "(no log)")}");
        return line!;
    }

    /// <summary>
    /// Cancelling the wait does not stop the program, so it is killed with its children before the
    /// test fails; otherwise it would live on after the test.
    /// </summary>
    static async Task<int> Exit(Process p)
    {
        using var cts = new CancellationTokenSource(Timeout);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not exit");
        }
        return p.ExitCode;
    }

    [Fact]
    public async Task A_recorded_session_ended_by_sigterm_keeps_its_recording_and_replays_to_the_logged_bodies()
    {
        var rec = Path.Combine(dir, "session.rec");
        using var p = Start(dir, "--record", rec, "--scene", "game", "--seed", "9");
        await LogLine("window:");
        x.Key(0xFF53 /* Right */, TimeSpan.FromMilliseconds(80));
        // The recording is read while the program is still running. Once "Right" is in it, the key
        // press has been captured and the signal cannot come too early.
        Assert.NotNull(await DesktopBuild.WaitForLineAsync(rec, l => l.Contains("\"Right\""), Timeout));
        await Task.Delay(300);

        DesktopBuild.Signal(p, 15);
        // 128 plus the signal number is the usual code for a program ended by a signal, here 143
        // for SIGTERM.
        Assert.Equal(128 + 15, await Exit(p));

        var logged = await LogLine("record:");
        var m = RecordLine().Match(logged);
        Assert.True(m.Success, logged);
        var recording = InputRecording.Load(rec);
        Assert.Equal(9, recording.Seed);
        // The frame count in the log must match the file, so frames lost at the sudden end would
        // show.
        Assert.Equal(long.Parse(m.Groups["frames"].Value), recording.Frames.Count);

        var stdout = new StringWriter();
        // The replay runs in this process, without a window. The last assertion depends on that,
        // because it reads the game's static state after the replay.
        Assert.Equal(0, InProcessProgram.Run(["replay", rec, "--json"], stdout, new StringWriter()));
        using var report = JsonDocument.Parse(stdout.ToString());
        // Equal hashes mean that the replay ended with the bodies just where the recorded session
        // logged them.
        Assert.Equal(m.Groups["bodies"].Value, report.RootElement.GetProperty("bodyHash").GetString());
        Assert.Equal(1, RagdollCrash.Game.Run.PlayerControlManager.Instance.CurrentPoseIndex);
    }

    [Fact]
    public async Task F12_saves_screenshots_into_the_data_folder_only_taps_included()
    {
        // The program gets a working folder of its own, so that the check for stray files at the
        // end sees nothing but what the program put there.
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        using var p = Start(work, "--scene", "start", "--seed", "2");
        await LogLine("window:");
        await Task.Delay(1000); // past the start-up, so that the press is seen by frames already running

        x.Key(XServer.F12, TimeSpan.FromMilliseconds(120));
        await LogLine("screenshot:");
        await Task.Delay(200);
        x.Key(XServer.F12, TimeSpan.Zero); // shorter than a frame
        // The first screenshot already satisfies a plain search, so the occurrences are counted:
        // two of them split the log into three pieces, hence more than 2.
        Assert.NotNull(await DesktopBuild.WaitForLineAsync(Log, l => l.Contains("screenshot:") && File.ReadAllText(Log).Split("screenshot:").Length > 2, Timeout));
        await Task.Delay(200);
        // Esc closes the daily gift of a first launch, then asks whether to quit; Y quits.
        foreach (var key in new[] { XServer.Escape, XServer.Escape, XServer.Y })
        {
            x.Key(key, TimeSpan.FromMilliseconds(80));
            await Task.Delay(300);
        }

        // Quitting through the menu gives 0, unlike the 143 of a session ended by SIGTERM.
        Assert.Equal(0, await Exit(p));
        Assert.Empty(Directory.EnumerateFiles(work));
        Assert.Equal(2, Directory.EnumerateFiles(Data, "screenshot-*.png").Count());
    }

    [Fact]
    public async Task Clicks_shorter_than_a_frame_reach_the_buttons()
    {
        // Both clicks go to fixed pixel positions, so moving CLOSE or LEADERBOARD in the layout
        // means changing the numbers here.
        using var p = Start(dir, "--scene", "start", "--verbose");
        await LogLine("window:");
        // Clicks sent before the first frame would meet a menu that is not there yet.
        await LogLine("start-up:");
        await Task.Delay(1000);

        // A first launch: CLOSE on the daily gift, then LEADERBOARD below it, each a press and a release sent together.
        x.Click(790, 530, TimeSpan.Zero);
        await Task.Delay(800);
        x.Click(425, 640, TimeSpan.Zero);
        await LogLine("Show lb");
        DesktopBuild.Signal(p, 15);
        await Exit(p);
    }

    [Fact]
    public async Task Leaving_fullscreen_gives_back_the_size_the_player_had()
    {
        using var p = Start(dir, "--scene", "start", "--size", "800x600");
        await LogLine("window: 800x600");
        await LogLine("start-up:");
        await Task.Delay(500);
        // The size is changed from outside, after start-up. Leaving fullscreen must bring back
        // 1000x700, which tells the player's last size apart from the 800x600 given at launch.
        x.ResizeWindows(1000, 700);
        await Task.Delay(500);

        x.Chord(XServer.AltL, XServer.Return);
        await LogLine("window: fullscreen on");
        await Task.Delay(500);
        x.Chord(XServer.AltL, XServer.Return);
        var off = await LogLine("window: fullscreen off");

        Assert.EndsWith("window: fullscreen off, 1000x700", off);
        DesktopBuild.Signal(p, 15);
        await Exit(p);
    }

    [Fact]
    public async Task The_next_launch_opens_as_the_window_was_left_in_fullscreen_and_leaving_it_returns_to_the_size_it_had()
    {
        // The first program has to be gone before its settings file is read and a second one is
        // started on the same data folder.
        using (var first = Start(dir, "--scene", "start"))
        {
            await LogLine("window: 1280x720");
            // Keys sent before the first frame would reach the game without the Alt held.
            await LogLine("start-up:");
            await Task.Delay(500);
            x.ResizeWindows(1000, 700);
            await Task.Delay(500);
            x.Chord(XServer.AltL, XServer.Return);
            await LogLine("window: fullscreen on");
            DesktopBuild.Signal(first, 15);
            await Exit(first);
        }
        // The mode is saved as fullscreen, but width and height keep the size of the window before
        // it, 1000x700, and not the 1280x720 it opened with.
        var display = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, RagdollCrash.Game.Settings.SettingsFile.FileName))).RootElement.GetProperty("display");
        Assert.Equal(("fullscreen", 1000, 700), (display.GetProperty("mode").GetString(), display.GetProperty("width").GetInt32(), display.GetProperty("height").GetInt32()));
        // Without this the waits below would be met by the first launch's lines, and the key chord
        // could be sent before the second window is there.
        File.Delete(Log);

        using var second = Start(dir, "--scene", "start");
        await LogLine("window: fullscreen on");
        await LogLine("start-up:");
        await Task.Delay(500);
        x.Chord(XServer.AltL, XServer.Return);
        Assert.EndsWith("window: fullscreen off, 1000x700", await LogLine("window: fullscreen off"));
        DesktopBuild.Signal(second, 15);
        await Exit(second);
    }

    [Fact]
    public async Task Each_launch_plays_a_new_seed_unless_one_is_given_and_logs_it()
    {
        var seeds = new List<string>();
        // Two launches without a seed, to be compared with each other, and one with 42.
        foreach (var args in new[] { Array.Empty<string>(), [], ["--seed", "42"] })
        {
            // With --frames 1 the program ends by itself, so no signal is needed and the exit code
            // is 0.
            using var p = Start(dir, [.. args, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "1"]);
            Assert.Equal(0, await Exit(p));
            // The launches add to the same log, so the last start line belongs to the one that has
            // just ended, and the first one, used further down, to the first launch.
            var start = File.ReadAllLines(Log).Last(l => l.Contains("game: start: seed "));
            seeds.Add(SeedOf().Match(start).Groups[1].Value);
        }
        Assert.NotEqual(seeds[0], seeds[1]);
        Assert.Equal("42", seeds[2]);
        var replayHint = File.ReadAllLines(Log).First(l => l.Contains("game: start: seed "));
        Assert.Contains($"--seed {seeds[0]}", replayHint);
    }

    /// <summary>
    /// Tied to the wording of the log line: if that changes, the recording test fails at its match.
    /// The hash is exactly 16 hexadecimal digits in capitals.
    /// </summary>
    [GeneratedRegex(@"record: (?<frames>\d+) frames in .*; last total (?<total>\d+); bodies (?<bodies>[0-9A-F]{16})")]
    private static partial Regex RecordLine();

    /// <summary>
    /// The minus sign is optional, so a negative seed is captured whole.
    /// </summary>
    [GeneratedRegex(@"start: seed (-?\d+)")]
    private static partial Regex SeedOf();
}
