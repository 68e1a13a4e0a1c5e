using System.Text.RegularExpressions;
using RagdollCrash.Desktop.Cli;
using Serilog;

namespace RagdollCrash.Tests.Prefs;

/// <summary>The log file as the program writes it: it rolls over at its size, and two copies of the game
/// writing to it leave whole lines.</summary>
public sealed class LogFileSinkTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    string LogPath => Path.Combine(tmp.Path, Logging.FileName);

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
        var whole = new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INF\] : ([ab]) (\d+) x{120}$");
        Assert.All(lines, l => Assert.Matches(whole, l));
        foreach (var who in new[] { "a", "b" })
        {
            var numbers = lines.Select(l => whole.Match(l)).Where(m => m.Groups[1].Value == who).Select(m => int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Enumerable.Range(0, Lines), numbers);
        }
    }
}
