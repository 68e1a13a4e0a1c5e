using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The release build and the build for players (compiled ahead of time, with its own runtime) play the
/// determinism matrix to the same stored fingerprints as the debug build of the tests: an optimising
/// compiler that reorders or fuses floating-point work would show here first. The game is published
/// once for both, into a folder of its own, leaving the worktree's build output alone.
/// </summary>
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

/// <summary>The desktop program published for this machine's platform into a temporary folder, once
/// for the tests that share it; the release build it was published from is kept beside it.</summary>
public sealed class PublishedGame : IAsyncLifetime
{
    static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);

    public string Root { get; } = Directory.CreateTempSubdirectory("ragdollcrash-publish-").FullName;
    public string PublishDir => Path.Combine(Root, "publish");
    public string PublishedProgram => Path.Combine(PublishDir, Executable);
    public string ReleaseProgram { get; private set; } = "";

    static string Executable => OperatingSystem.IsWindows() ? "ragdollcrash.exe" : "ragdollcrash";

    static string RuntimeId()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return $"{os}-{RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";
    }

    public async Task InitializeAsync()
    {
        string rid = RuntimeId();
        string artifacts = Path.Combine(Root, "artifacts");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = DesktopBuild.RepositoryRoot() };
        // As the README publishes it; the build servers are left out so that none outlives the test run
        // holding its output open.
        foreach (var a in new[] { "publish", Path.Combine("src", "RagdollCrash.Desktop"), "-c", "Release", "-r", rid, "-o", PublishDir, "--artifacts-path", artifacts, "--disable-build-servers", "-nologo" })
            psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not steer the child build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToArray())
            psi.Environment.Remove(key);
        var run = await DesktopBuild.RunAsync(psi, PublishTimeout);
        if (run.TimedOut || run.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {rid} failed (exit code {run.ExitCode}{(run.TimedOut ? ", timed out" : "")}); the runtime pack comes from NuGet:\n{run.Stdout}\n{run.Stderr}");
        ReleaseProgram = Path.Combine(artifacts, "bin", "RagdollCrash.Desktop", $"release_{rid}", Executable);
        if (!File.Exists(ReleaseProgram)) throw new FileNotFoundException($"the release build is not where the publish leaves it ({ReleaseProgram})");
    }

    public Task DisposeAsync()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }
}
