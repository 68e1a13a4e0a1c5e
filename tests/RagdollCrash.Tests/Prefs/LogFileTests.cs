/*
 * Runs the game and its loggers against a log path that misbehaves or is shared, then checks what
 * the save or the log holds. One test goes through the whole command line with the log linked to a
 * full device; the other drives two loggers directly from parallel tasks. The first leaves
 * process-wide state behind, a current host and a coin count, which Dispose clears before deleting
 * the folder.
 */
using System.Text.RegularExpressions;
using RagdollCrash.Desktop;
using RagdollCrash.Desktop.Cli;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Shell;
using Serilog;

namespace RagdollCrash.Tests.Prefs;

/// <summary>The log in the data folder: whatever happens to it, the game goes on, and two copies of the
/// game writing to it leave whole lines.</summary>
public sealed class LogFileTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        GameHost.Current?.Shutdown();
        CoinManager.coin = 0;
        tmp.Dispose();
    }

    string LogPath => Path.Combine(tmp.Path, Logging.FileName);

    [Fact]
    public void A_run_with_its_log_on_a_full_disk_ends_normally_and_its_save_is_on_disk()
    {
        Assert.True(File.Exists("/dev/full"), "this test needs /dev/full, a device on which every write fails as on a full disk");
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = App.Run(["simulate", "--pose", "0", "--power", "0.5", "--json", "--data-dir", tmp.Path], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("\"balance\":", stdout.ToString());
        // Complaints on stderr are optional, since the check passes on no lines at all, but any
        // line there must be about closing the log.
        Assert.All(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.StartsWith($"ragdollcrash: the log {LogPath} could not be closed", line));
        // An open store keeps others out of its folder, so a host the run left behind must let go
        // before the file is reopened.
        GameHost.Current?.Shutdown();
        using var saved = PreferenceStore.Open(tmp.Path);
        Assert.True(saved.HasKey("COIN"));
    }

    [Fact]
    public async Task Two_writers_on_one_log_file_leave_every_line_whole()
    {
        const int Lines = 1500;
        // Two loggers of their own, as two processes on one data folder have.
        using var a = Logging.FileLog(new LoggerConfiguration(), LogPath).CreateLogger();
        using var b = Logging.FileLog(new LoggerConfiguration(), LogPath).CreateLogger();
        var pad = new string('x', 120);

        await Task.WhenAll(
            Task.Run(() => { for (int i = 0; i < Lines; i++) a.Information("a {N} {Pad}", i, pad); }),
            Task.Run(() => { for (int i = 0; i < Lines; i++) b.Information("b {N} {Pad}", i, pad); }));
        a.Dispose();
        b.Dispose();

        var lines = File.ReadAllLines(LogPath);
        // Anchored at both ends with exactly 120 x's, so a line cut short or mixed with the other
        // writer's text cannot match.
        var whole = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INF\] : ([ab]) (\d+) x{120}$");
        Assert.All(lines, l => Assert.Matches(whole, l));
        foreach (var who in new[] { "a", "b" })
        {
            // How the writers interleave is left open; each one's own numbers must be 0 to 1499 in
            // order, so a lost, doubled or swapped line fails.
            var numbers = lines.Select(l => whole.Match(l)).Where(m => m.Groups[1].Value == who).Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, Lines), numbers);
        }
    }
}
