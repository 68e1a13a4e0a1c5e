using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using RagdollCrash.Tests.Isolation;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The release build and the build for players (compiled ahead of time, with its own runtime) play the
/// determinism matrix to the same stored fingerprints as the debug build of the tests: an optimising
/// compiler that reorders or fuses floating-point work would show here first. The game is published
/// once for both, into a folder of its own, leaving the worktree's build output alone (and kept there for
/// the next run while the game's files stay the same: <see cref="PublishedGame"/>).
/// </summary>
[StartsEarly(60)]
public sealed class BuildMatrixTests(PublishedGame game) : IClassFixture<PublishedGame>
{
    static readonly TimeSpan CaseTimeout = TimeSpan.FromSeconds(120);

    [Fact]
    public Task The_release_build_ends_every_launch_of_the_matrix_on_its_stored_fingerprint() =>
        PlayMatrix(game.ReleaseProgram, "release");

    [Fact]
    public async Task The_published_build_compiled_ahead_of_time_ends_every_launch_of_the_matrix_on_its_stored_fingerprint()
    {
        // Without the composite image the published program would only be the release build again.
        Assert.True(File.Exists(Path.Combine(game.PublishDir, "ragdollcrash.r2r.dll")), $"the published build in {game.PublishDir} is not compiled ahead of time");
        await PlayMatrix(game.PublishedProgram, "published");
    }

    async Task PlayMatrix(string program, string build)
    {
        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        var runs = DeterminismMatrix.Cases.Select(async c =>
        {
            await slots.WaitAsync();
            try { return (c, await Simulate(program, c)); }
            finally { slots.Release(); }
        });
        var problems = new List<string>();
        foreach (var (c, hash) in await Task.WhenAll(runs))
            if (DeterminismMatrix.Mismatch(c, hash, build) is { } problem) problems.Add(problem);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    async Task<string> Simulate(string program, MatrixCase c)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in c.SimulateArgs) psi.ArgumentList.Add(a);
        // Its log goes to a folder of its own, not the user's.
        psi.Environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(game.Root, "data", Guid.NewGuid().ToString("N"))).FullName;
        var run = await DesktopBuild.RunAsync(psi, CaseTimeout);
        Assert.False(run.TimedOut, $"{c}: simulate did not finish within {CaseTimeout.TotalSeconds} s");
        Assert.True(run.ExitCode == 0, $"{c}: exit code {run.ExitCode}:\n{run.Stderr}");
        using var doc = JsonDocument.Parse(run.Stdout);
        return doc.RootElement.GetProperty("fingerprint").GetString()!;
    }
}
