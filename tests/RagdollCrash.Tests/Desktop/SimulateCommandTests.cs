using System.Diagnostics;
using System.Text.Json;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// <c>simulate --json</c> run as a player would run it: one JSON object on standard output with the
/// run's figures under stable camelCase names. It runs as a child process so that a run that never
/// ends fails the test instead of hanging the test run.
/// </summary>
public sealed class SimulateCommandTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-simulate-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Json_output_is_one_object_with_the_run_figures()
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { DesktopBuild.FindProgram(), "simulate", "--pose", "0", "--power", "0.8", "--seed", "3", "--json", "--data-dir", dir, "--verbose" })
            psi.ArgumentList.Add(a);

        var run = await DesktopBuild.RunAsync(psi, Timeout);

        Assert.False(run.TimedOut, $"simulate did not finish within {Timeout.TotalSeconds} s; its log ends:\n{Tail(run.Stderr)}");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Stderr}");
        string stdout = run.Stdout;

        // --verbose logs go to standard error, so standard output is exactly one JSON line.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        string[] expected = ["damage", "airTime", "flips", "bones", "outcome", "gameSeconds", "playSeconds", "wallSeconds", "frames", "physicsSteps", "pose", "total", "coins", "lines", "balance", "bestScore", "firstHitSeconds", "vehicle", "seatPose", "vehicleParts", "vehiclePartsTotal", "riderOut", "hazards", "map", "fingerprint"];
        var names = root.EnumerateObject().Select(o => o.Name).ToArray();
        Assert.Equal(expected.Order(), names.Order());

        Assert.Contains(root.GetProperty("outcome").GetString(), new[] { "result", "reset", "timeout" });
        Assert.True(root.GetProperty("frames").GetInt64() > 0);
        Assert.True(root.GetProperty("physicsSteps").GetInt64() > 0);
        Assert.True(root.GetProperty("gameSeconds").GetDouble() > 0);
        Assert.True(root.GetProperty("damage").GetInt32() >= 0);
        // Every hazard figure, whether the map has the kind or not; scripts read the first three by name.
        var figures = root.GetProperty("hazards").EnumerateObject().Select(o => o.Name).ToArray();
        Assert.Equal(RagdollCrash.Game.Hazards.HazardBuilders.Figures, figures);
        Assert.Equal(["arrows", "crates", "meteors"], figures.Take(3));
        if (root.GetProperty("outcome").GetString() == "result")
        {
            // The six result lines in slot order, and one coin per hundred points.
            Assert.Equal(6, root.GetProperty("lines").GetArrayLength());
            Assert.Equal(root.GetProperty("total").GetInt32() / 100, root.GetProperty("coins").GetInt32());
            Assert.Equal(root.GetProperty("coins").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture), root.GetProperty("lines")[0].GetString());
        }
    }

    [Fact]
    public async Task A_wait_before_the_launch_leaves_the_figures_of_the_run_as_they_are()
    {
        async Task<JsonElement> Simulate(params string[] extra)
        {
            var psi = new ProcessStartInfo("dotnet");
            foreach (var a in new[] { DesktopBuild.FindProgram(), "simulate", "--vehicle", "TRUCK", "--pose", "0", "--power", "1", "--json" }.Concat(extra))
                psi.ArgumentList.Add(a);
            var run = await DesktopBuild.RunAsync(psi, Timeout);
            Assert.False(run.TimedOut, $"simulate did not finish within {Timeout.TotalSeconds} s; its log ends:\n{Tail(run.Stderr)}");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Stderr}");
            using var doc = JsonDocument.Parse(run.Stdout);
            return doc.RootElement.Clone();
        }

        var straight = await Simulate();
        var waited = await Simulate("--wait", "20");

        Assert.Equal("result", straight.GetProperty("outcome").GetString());
        foreach (var figure in new[] { "airTime", "flips", "damage", "total" })
            Assert.True(straight.GetProperty(figure).GetRawText() == waited.GetProperty(figure).GetRawText(), $"{figure}: {straight.GetProperty(figure)} without the wait, {waited.GetProperty(figure)} after 20 s parked");
        Assert.InRange(straight.GetProperty("airTime").GetDouble(), 0.1, 10);
    }

    static string Tail(string log)
    {
        var lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 15)));
    }
}
