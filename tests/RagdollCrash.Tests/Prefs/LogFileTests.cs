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
        tmp.Dispose();
    }

    string LogPath => Path.Combine(tmp.Path, Logging.FileName);

    static int Simulate(string dataDir, TextWriter stdout, TextWriter stderr, params string[] more) =>
        App.Run(["simulate", "--pose", "0", "--power", "0.5", "--json", "--data-dir", dataDir, .. more], stdout, stderr);

    // What may sit where the log goes: the run must neither wait on it nor write through it.
    [Theory]
    [InlineData("link to a full disk", "a link to /dev/full")]
    [InlineData("link out of the folder", "a link to {outside}")]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("directory", "a directory")]
    public async Task Something_in_place_of_the_log_is_set_aside_and_the_run_logs_to_a_new_file(string kind, string described)
    {
        string outside = Path.Combine(tmp.Path, "outside.txt");
        string data = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(data);
        string logPath = Path.Combine(data, Logging.FileName);
        File.WriteAllText(outside, "not the game's\n");
        switch (kind)
        {
            case "link to a full disk":
                Assert.True(File.Exists("/dev/full"), "this test needs /dev/full, a device on which every write fails as on a full disk");
                File.CreateSymbolicLink(logPath, "/dev/full");
                break;
            case "link out of the folder":
                File.CreateSymbolicLink(logPath, outside);
                break;
            case "named pipe":
                Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(logPath, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
                break;
            default:
                Directory.CreateDirectory(logPath);
                break;
        }
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // A pipe with no reader blocks whoever opens it for writing: the start must not wait for one.
        int code = await Task.Run(() =>
        {
            try { return Simulate(data, stdout, stderr); }
            finally { GameHost.Current?.Shutdown(); }
        }).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("\"balance\":", stdout.ToString());
        Assert.Equal("", stderr.ToString());
        Assert.Equal("not the game's\n", File.ReadAllText(outside));
        var aside = Assert.Single(Directory.GetFileSystemEntries(data, Logging.FileName + ".corrupt-*"));
        Assert.Equal(kind == "directory", Directory.Exists(aside));
        Assert.Null(DataFile.NotAFile(logPath));
        var warning = Assert.Single(File.ReadAllLines(logPath), l => l.Contains("[WRN]"));
        Assert.Contains($"log: {logPath} is {described.Replace("{outside}", outside)}, not a file; moved it to {aside}", warning);
        Assert.Contains(File.ReadAllLines(logPath), l => l.Contains("[INF] game: simulate: "));
        using var saved = PreferenceStore.Open(data);
        Assert.True(saved.HasKey("COIN"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_games_debug_lines_reach_the_file_only_when_verbose(bool verbose)
    {
        int code = Simulate(tmp.Path, new StringWriter(), new StringWriter(), verbose ? ["--verbose"] : []);

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(LogPath);
        Assert.Contains(lines, l => l.Contains("[INF] game: simulate: map 0, pose 0"));
        // The run's own lines, texts as they stand: the launch ratio and the scored total.
        string[] debug = [.. lines.Where(l => l.Contains("game: ratio = ") || l.Contains("game: fasfsafasf"))];
        if (!verbose)
        {
            Assert.Empty(debug);
            Assert.DoesNotContain(lines, l => l.Contains("[DBG]"));
            return;
        }
        Assert.Equal(2, debug.Length);
        Assert.All(debug, l => Assert.Contains("[DBG] game: ", l));
        Assert.Contains(debug, l => l.EndsWith("game: ratio = 0.5", StringComparison.Ordinal));
    }

    [Fact]
    public void The_games_lines_from_while_the_log_opens_follow_the_launch_line_in_order()
    {
        // The game is built while the log opens: its first lines wait for the log and must neither be
        // lost nor come before the launch's own line.
        int code = Simulate(tmp.Path, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(LogPath).ToList();
        int launch = lines.FindIndex(l => l.Contains("game: simulate: map 0, pose 0"));
        int offline = lines.FindIndex(l => l.Contains("game: online: no backend set"));
        int result = lines.FindIndex(l => l.Contains("game: simulate: result"));
        Assert.True(launch >= 0 && launch < offline && offline < result, string.Join("\n", lines));
    }

    [Fact]
    public void The_log_rolls_over_at_its_size_and_keeps_a_few_files()
    {
        const long Limit = 16 * 1024;
        var pad = new string('x', 200);
        // Two launches' worth, one after the other on the same folder.
        for (int launch = 0; launch < 2; launch++)
        {
            using var logger = Logging.FileLog(new LoggerConfiguration(), LogPath, Limit).CreateLogger();
            for (int i = 0; i < 1000; i++) logger.Information("{Launch} {N} {Pad}", launch, i, pad);
        }

        var files = Directory.GetFiles(tmp.Path, "ragdollcrash*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(Logging.KeptFiles, files.Length);
        // A file is rolled over once a line has taken it past the limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, Limit + 300));
        // The newest lines are the ones kept.
        Assert.EndsWith("1 999 " + pad, File.ReadAllLines(files[^1])[^1]);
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
