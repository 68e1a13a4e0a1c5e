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
        foreach (var a in new[] { Program(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dir }) psi.ArgumentList.Add(a);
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

/// <summary>
/// The game's start screen against a server: its own data folder, a manual calendar, real HTTP, a
/// headless desktop that records links and the clipboard. Frames run on the manual clock; waiting for
/// the network lets real time pass between them.
/// </summary>
sealed class OnlineGame : IDisposable
{
    public OnlineGame(string? server, string? dataDir = null, DateTime? today = null, string scene = GameScenes.Start, GameLog? log = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("rc-online-").FullName;
        ownsDir = dataDir is null;
        Clock = new ManualWallClock(today ?? new DateTime(2026, 12, 23, 10, 0, 0));
        NotAFirstLaunch(DataDir, Clock.Now);
        Host = RagdollGame.CreateHost(new GameOptions
        {
            DataDir = DataDir,
            FirstScene = scene,
            WallClock = Clock,
            Server = server ?? "",
            Web = server is null ? null : Transport,
            Shell = Shell,
            Log = log,
        });
    }

    /// <summary>Unless the test saved its own, the progress of a player who has played before and has
    /// taken today's daily gift: no starting coins added and no daily panel over the screens.</summary>
    static void NotAFirstLaunch(string dir, DateTime today)
    {
        using var store = global::RagdollCrash.Engine.Prefs.PreferenceStore.Open(dir);
        if (store.HasKey("FIRSTTIME")) return;
        store.SetInt("FIRSTTIME", 1);
        store.SetString(global::RagdollCrash.Game.Shell.DayRules.LastDateKey, today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt("DAYLATE", today.Day);
        store.SetInt("MONTHLATE", today.Month);
        store.SetInt("DAYCOUNT", 1);
        store.SetInt("DAY 1", 1);
        store.Save();
    }

    readonly bool ownsDir;
    static readonly HttpWebTransport Transport = new();
    public string DataDir { get; }
    public ManualWallClock Clock { get; }
    public HeadlessShell Shell { get; } = new();
    public GameHost Host { get; }

    /// <summary>Runs frames (a sixtieth of a second each on the manual clock, with a little real time
    /// between them for the network) until the condition holds or <paramref name="realSeconds"/> pass.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            Host.Frame();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs frames that take no time on the manual clock until the condition holds: what waits
    /// for a second of game or real time waits for the network here.</summary>
    public bool Still(Func<bool> condition, double realSeconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            Host.Frame(0f);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="gameSeconds"/> of the manual clock, letting the network answer meanwhile.</summary>
    public void Run(double gameSeconds)
    {
        int frames = (int)Math.Ceiling(gameSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        if (!ownsDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>An address where nothing listens: connections are refused at once.</summary>
    public static string RefusedAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
