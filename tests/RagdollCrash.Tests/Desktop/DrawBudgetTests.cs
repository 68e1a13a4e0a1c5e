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

    static async Task<ProcessRun> RunDesktopAsync(params string[] args)
    {
        var dll = DesktopBuild.FindProgram();
        var psi = new ProcessStartInfo();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            var xvfb = DesktopBuild.FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("The window test needs a display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb xauth).");
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(dll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return await DesktopBuild.RunAsync(psi, Timeout);
    }
}
