using System.Diagnostics;

namespace RagdollCrash.Tests.Desktop;

/// <summary>How a child process ended; a timed-out process has been killed.</summary>
internal sealed record ProcessRun(int ExitCode, string Stdout, string Stderr, bool TimedOut);

/// <summary>Finds the built desktop program and tools on the path for the tests that run it.</summary>
internal static class DesktopBuild
{
    /// <summary>ragdollcrash.dll next to the test assembly (the test project references the Desktop project).</summary>
    public static string FindProgram()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ragdollcrash.dll");
        var config = Path.Combine(AppContext.BaseDirectory, "ragdollcrash.runtimeconfig.json");
        if (!File.Exists(dll) || !File.Exists(config))
            throw new FileNotFoundException($"the desktop program is not built next to the tests ({dll}); build the test project first");
        return dll;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a process to its end or until the timeout (then kills it), capturing both outputs.</summary>
    public static async Task<ProcessRun> RunAsync(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {psi.FileName}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool timedOut = false;
        using (var cts = new CancellationTokenSource(timeout))
        {
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException)
            {
                timedOut = true;
                p.Kill(entireProcessTree: true);
                await p.WaitForExitAsync();
            }
        }
        return new ProcessRun(p.ExitCode, await stdout, await stderr, timedOut);
    }
}
