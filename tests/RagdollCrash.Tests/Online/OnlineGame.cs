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
