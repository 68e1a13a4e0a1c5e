using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Services;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;
using RagdollCrash.Game;

namespace RagdollCrash.Tests.Online;

/// <summary>The game's backend for real: its built program on 127.0.0.1 on a port of its own, over a
/// temporary data folder, stopped with the test.</summary>
sealed class BackendServer : IAsyncDisposable
{
    readonly Process process;

    BackendServer(Process process, string dataDir, string url)
    {
        this.process = process;
        DataDir = dataDir;
        Url = url;
        Client = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(10) };
    }

    public string Url { get; }
    public string DataDir { get; }
    public HttpClient Client { get; }

    static readonly Regex Listening = new(@"listening on (http://127\.0\.0\.1:[0-9]+)", RegexOptions.CultureInvariant);

    /// <summary>The server program built beside these tests (same configuration).</summary>
    static string Program()
    {
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        string dll = Path.Combine(Desktop.DesktopBuild.RepositoryRoot(), "src", "RagdollCrash.Server", "bin", configuration, "net10.0", "RagdollCrash.Server.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"the server is not built ({dll})");
    }

    /// <param name="servedValues">The server's server.json (its configuration file, settings and boards).</param>
    /// <param name="port">A port of the test's choosing (0: one the system picks), so that a server can
    /// come up where a game has been failing to reach one.</param>
    public static async Task<BackendServer> StartAsync(string? servedValues = null, int port = 0)
    {
        string dir = Directory.CreateTempSubdirectory("rc-backend-").FullName;
        if (servedValues is not null) await File.WriteAllTextAsync(Path.Combine(dir, "server.json"), servedValues);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Program(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir, "--Verification:WarmUp", "false" }) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Listening.Match(line) is { Success: true } m) found.TrySetResult(m.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var ready = await Task.WhenAny(found.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (ready != found.Task)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the backend did not say where it listens within 30 s");
        }
        return new BackendServer(process, dir, found.Task.Result);
    }

    /// <summary>The names of the analytics events the server has stored, in the order it took them.</summary>
    public string[] StoredEvents()
    {
        string db = Path.Combine(DataDir, "ragdollcrash-server.db");
        if (!File.Exists(db)) return [];
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT name FROM events ORDER BY id";
        var names = new List<string>();
        try
        {
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        catch (Microsoft.Data.Sqlite.SqliteException) { return []; } // not made yet
        return [.. names];
    }

    /// <summary>A free port on 127.0.0.1 at the moment of asking.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
