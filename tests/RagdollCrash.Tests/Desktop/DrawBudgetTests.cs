using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// A crash in a real 1280x720 window stays within its drawing budget: the whole frame goes to rlgl in
/// one batch (one primitive begin, one texture), so a shape or label drawn through one of Raylib's own
/// functions again, or a per-shape begin, shows at once; the vertex count leaves room for the vehicles.
/// Read from the frame diagnostics the window writes to its log.
/// </summary>
[Isolation.StartsEarly(4.2)]
public sealed partial class DrawBudgetTests(ITestOutputHelper output) : IDisposable
{
    const int MaxBegins = 4, MaxTextureSwitches = 4, MaxVertices = 12_000;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-budget-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_crash_frame_is_one_batch_within_the_vertex_budget()
    {
        var shot = Path.Combine(dir, "crash.png");
        var run = await RunDesktopAsync("--screenshot", shot, "--frames", "200", "--launch", "1", "--pose", "0", "--data-dir", dir);
        Assert.False(run.TimedOut, $"the desktop program did not finish within {Timeout.TotalSeconds} s:\n{run.Stdout}\n{run.Stderr}");
        Assert.True(run.ExitCode == 0, $"the desktop program exited with {run.ExitCode}:\n{run.Stdout}\n{run.Stderr}");

        var log = File.ReadAllText(Path.Combine(dir, "ragdollcrash.log"));
        var m = FrameCounts().Match(log);
        Assert.True(m.Success, $"no frame diagnostics in the log:\n{log}");
        output.WriteLine(m.Value);
        int Max(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);

        Assert.InRange(Max("begins"), 1, MaxBegins);
        Assert.InRange(Max("switches"), 1, MaxTextureSwitches);
        Assert.InRange(Max("vertices"), 1000, MaxVertices);
    }

    [GeneratedRegex(@"vertices p50 \d+, max (?<vertices>\d+), begins p50 \d+, max (?<begins>\d+), texture switches p50 \d+, max (?<switches>\d+)")]
    private static partial Regex FrameCounts();

    static Task<ProcessRun> RunDesktopAsync(params string[] args) => DesktopBuild.RunInWindowAsync(Timeout, args);
}
