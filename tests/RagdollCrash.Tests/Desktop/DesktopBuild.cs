using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RagdollCrash.Tests.Desktop;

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

    /// <summary>The folder of RagdollCrash.sln above the tests.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "RagdollCrash.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new FileNotFoundException("the repository root is not above the tests");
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

    /// <summary>The desktop program with its arguments, an environment of its own (a null value unsets
    /// a variable) and a working directory.</summary>
    public static ProcessStartInfo Program(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string? workDir = null)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(FindProgram());
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        if (workDir is not null) psi.WorkingDirectory = workDir;
        return psi;
    }

    /// <summary>Sends a signal (15 is SIGTERM) to a process, as a session manager or `kill` would.</summary>
    public static void Signal(Process p, int signal)
    {
        if (kill(p.Id, signal) != 0) throw new InvalidOperationException($"kill({p.Id}, {signal}) failed");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>Waits until a file holds a line that passes the test, or the timeout; the line or null.</summary>
    public static async Task<string?> WaitForLineAsync(string path, Func<string, bool> match, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (File.Exists(path))
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(fs);
                var found = reader.ReadToEnd().Split('\n').FirstOrDefault(match);
                if (found is not null) return found;
            }
            await Task.Delay(50);
        }
        return null;
    }

    /// <summary>Runs a process to its end or until the timeout (then kills it), capturing both outputs.</summary>
    /// <summary>Runs the desktop program with the arguments on this display, or under xvfb-run when there is none.</summary>
    /// <summary>Runs the program in a window: on the session's display when there is one, else on an X
    /// server of its own. (Not xvfb-run -a: two of those started at once pick the same display number,
    /// and the second program finds no display. An X server that reports its own free display cannot clash.)</summary>
    public static async Task<ProcessRun> RunInWindowAsync(TimeSpan timeout, params string[] args)
    {
        var dll = FindProgram();
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return await RunAsync(psi, timeout);
        if (FindOnPath("Xvfb") is null)
            throw new InvalidOperationException("The window test needs a display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth).");
        using var screen = XServer.Start();
        psi.Environment["DISPLAY"] = screen.Name;
        return await RunAsync(psi, timeout);
    }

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
