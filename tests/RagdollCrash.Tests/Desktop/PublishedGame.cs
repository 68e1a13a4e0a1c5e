using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Desktop;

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
