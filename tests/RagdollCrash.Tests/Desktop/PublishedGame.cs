using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The desktop program published for this machine's platform, once for the tests that share it, with
/// the release build it was published from kept beside it. The publish is the longest step of the test
/// run (compiling the game and its runtime ahead of time as one image), so its output is kept in the
/// test project's obj folder under the key of its inputs (<see cref="PublishInputs"/>) and reused while
/// none of them changes; a fresh clone publishes anew.
/// </summary>
public sealed class PublishedGame : IAsyncLifetime
{
    static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);
    const string Partial = ".partial-";

    /// <summary>A folder of this run's own, for the data folders of the programs it starts.</summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("ragdollcrash-publish-").FullName;
    public string PublishDir { get; private set; } = "";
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
        string repository = DesktopBuild.RepositoryRoot();
        string store = Path.Combine(repository, "tests", "RagdollCrash.Tests", "obj", "published-game");
        string? key = await PublishInputs.KeyAsync(repository, rid);
        string kept = key is null ? Path.Combine(Root, "build") : Path.Combine(store, key);
        if (key is not null && Holds(kept))
        {
            Use(kept);
            return;
        }
        string building = key is null ? kept : Path.Combine(store, key + Partial + Guid.NewGuid().ToString("N"));
        try { await Publish(repository, rid, building); }
        catch when (key is not null)
        {
            try { Directory.Delete(building, recursive: true); }
            catch (IOException) { }
            throw;
        }
        if (key is not null)
        {
            try { Directory.Move(building, kept); }
            catch (IOException) when (Holds(kept))
            {
                // Another run of the tests on this worktree kept the same publish first.
                Directory.Delete(building, recursive: true);
            }
            ForgetOthers(store, key);
        }
        Use(kept);
    }

    void Use(string dir)
    {
        PublishDir = Path.Combine(dir, "publish");
        ReleaseProgram = Path.Combine(dir, "release", Executable);
    }

    static bool Holds(string dir) =>
        File.Exists(Path.Combine(dir, "publish", Executable)) && File.Exists(Path.Combine(dir, "release", Executable));

    /// <summary>Publishes as the README does, into <paramref name="into"/>/publish, and keeps the release
    /// build it made on the way in <paramref name="into"/>/release.</summary>
    static async Task Publish(string repository, string rid, string into)
    {
        string artifacts = Path.Combine(into, "artifacts");
        string log = Path.Combine(into, "publish.log");
        Directory.CreateDirectory(into);
        // Through a shell that sends the build's output to a file: a compiler server the build starts
        // outlives it, and must not hold this test run's pipes open (the run would wait for it). The
        // server the test run's own build left is used, so the game compiles in seconds.
        var psi = new ProcessStartInfo("/bin/sh") { WorkingDirectory = repository };
        foreach (var a in new[] { "-c", "exec \"$@\" >\"$PUBLISH_LOG\" 2>&1 </dev/null", "sh", "dotnet", "publish", Path.Combine("src", "RagdollCrash.Desktop"), "-c", "Release", "-r", rid, "-o", Path.Combine(into, "publish"), "--artifacts-path", artifacts, "-nodeReuse:false", "-nologo" })
            psi.ArgumentList.Add(a);
        psi.Environment["PUBLISH_LOG"] = log;
        // The test host's own MSBuild settings must not steer the child build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToArray())
            psi.Environment.Remove(key);
        var run = await DesktopBuild.RunAsync(psi, PublishTimeout);
        if (run.TimedOut || run.ExitCode != 0)
            throw new InvalidOperationException($"dotnet publish for {rid} failed (exit code {run.ExitCode}{(run.TimedOut ? ", timed out" : "")}); the runtime pack comes from NuGet:\n{Tail(log)}");
        string release = Path.Combine(artifacts, "bin", "RagdollCrash.Desktop", $"release_{rid}");
        if (!File.Exists(Path.Combine(release, Executable))) throw new FileNotFoundException($"the release build is not where the publish leaves it ({release})");
        Directory.Move(release, Path.Combine(into, "release"));
        Directory.Delete(artifacts, recursive: true);
    }

    static string Tail(string log) => File.Exists(log) ? string.Join('\n', File.ReadLines(log).TakeLast(40)) : "(no output)";

    /// <summary>Lets go of the publishes of other inputs, and of publishes that never finished.</summary>
    static void ForgetOthers(string store, string key)
    {
        foreach (var dir in Directory.EnumerateDirectories(store))
        {
            string name = Path.GetFileName(dir);
            if (name == key) continue;
            // A publish of another run may be under way right now.
            if (name.Contains(Partial, StringComparison.Ordinal) && Directory.GetLastWriteTimeUtc(dir) > DateTime.UtcNow.AddHours(-1)) continue;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public Task DisposeAsync()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        return Task.CompletedTask;
    }
}
