using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Tests;

/// <summary>The server as an operator runs it: <c>dotnet RagdollCrash.Server.dll</c> in a process of its own,
/// on a port of its own, which a test can stop with SIGTERM or kill outright.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    readonly ConcurrentQueue<string> output = new();
    readonly string dataDir;

    ServerProcess(Process process, string dataDir)
    {
        this.process = process;
        this.dataDir = dataDir;
    }

    public HttpClient Client { get; private set; } = null!;

    /// <summary>Everything the server wrote to its standard output and error, line by line.</summary>
    public IReadOnlyList<string> Output => output.ToArray();

    public int ExitCode => process.ExitCode;

    /// <param name="postgres">The connection string, given in the environment as an operator would, out of the process list.</param>
    public static async Task<ServerProcess> StartAsync(string postgres, params string[] args)
    {
        string dataDir = RunningServer.NewDataDir();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            Environment = { ["ConnectionStrings__Postgres"] = postgres },
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "RagdollCrash.Server.dll"),
                     "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Verification:WarmUp", "false", .. args])
            start.ArgumentList.Add(a);
        var server = new ServerProcess(Process.Start(start)!, dataDir);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(string? line)
        {
            if (line is null) return;
            server.output.Enqueue(line);
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(m.Groups[1].Value);
        }
        server.process.OutputDataReceived += (_, e) => Read(e.Data);
        server.process.ErrorDataReceived += (_, e) => Read(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        var exited = server.process.WaitForExitAsync();
        if (await Task.WhenAny(listening.Task, exited) == exited)
            throw new InvalidOperationException("the server did not come up:\n" + string.Join("\n", server.Output));
        server.Client = new HttpClient { BaseAddress = new Uri(await listening.Task), Timeout = TimeSpan.FromSeconds(10) };
        return server;
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGTERM, as a supervisor stops a service, and waits for the process to end.</summary>
    public async Task TerminateAsync()
    {
        Assert.Equal(0, kill(process.Id, 15));
        await process.WaitForExitAsync();
    }

    /// <summary>SIGKILL: the instance dies where it stands, as on a crash or a lost machine.</summary>
    public async Task KillAsync()
    {
        process.Kill();
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        Client?.Dispose();
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
