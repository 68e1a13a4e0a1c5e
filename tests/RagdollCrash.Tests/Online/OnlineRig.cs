using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Services;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;
using RagdollCrash.Game;
using RagdollCrash.Server;

namespace RagdollCrash.Tests.Online;

/// <summary>The game's backend for real, on 127.0.0.1 on a port of its own, over a temporary data folder.</summary>
sealed class BackendServer : IAsyncDisposable
{
    readonly WebApplication app;

    BackendServer(WebApplication app, string dataDir)
    {
        this.app = app;
        DataDir = dataDir;
        Url = GameServer.Addresses(app)[0];
        Client = new HttpClient { BaseAddress = new Uri(Url), Timeout = TimeSpan.FromSeconds(10) };
    }

    public string Url { get; }
    public string DataDir { get; }
    public HttpClient Client { get; }

    /// <param name="servedValues">The server's server.json (its configuration file, settings and boards).</param>
    public static async Task<BackendServer> StartAsync(string? servedValues = null)
    {
        string dir = Directory.CreateTempSubdirectory("rc-backend-").FullName;
        if (servedValues is not null) await File.WriteAllTextAsync(Path.Combine(dir, "server.json"), servedValues);
        var app = await GameServer.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir],
            b => b.Logging.ClearProviders());
        return new BackendServer(app, dir);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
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
    public OnlineGame(string? server, string? dataDir = null, DateTime? today = null, string scene = GameScenes.Start)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("rc-online-").FullName;
        ownsDir = dataDir is null;
        Clock = new ManualWallClock(today ?? new DateTime(2026, 12, 23, 10, 0, 0));
        Host = RagdollGame.CreateHost(new GameOptions
        {
            DataDir = DataDir,
            FirstScene = scene,
            WallClock = Clock,
            Server = server ?? "",
            Web = server is null ? null : Transport,
            Shell = Shell,
        });
    }

    readonly bool ownsDir;
    static readonly HttpWebTransport Transport = new();
    public string DataDir { get; }
    public ManualWallClock Clock { get; }
    public HeadlessShell Shell { get; } = new();
    public GameHost Host { get; }
    /// <summary>The longest a frame took of our own work while <see cref="Until"/> ran.</summary>
    public TimeSpan LongestFrame { get; private set; }

    /// <summary>Runs frames (a sixtieth of a second each on the manual clock, with a little real time
    /// between them for the network) until the condition holds or <paramref name="realSeconds"/> pass.</summary>
    public bool Until(Func<bool> condition, double realSeconds = 8)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            Host.Frame();
            Note();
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
            Note();
            Thread.Sleep(1);
        }
    }

    public readonly List<(long Frame, double Ms)> SlowFrames = new();

    void Note()
    {
        if (Host.FrameWallTime > LongestFrame) LongestFrame = Host.FrameWallTime;
        if (Host.FrameWallTime.TotalMilliseconds > 20) SlowFrames.Add((Host.Clock.frameCount, Host.FrameWallTime.TotalMilliseconds));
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
