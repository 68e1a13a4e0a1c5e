using System.Text.Json;
using System.Text.Json.Nodes;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Services;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Start;

/// <summary>The start scene headless over a real preference file in a temp folder, on a calendar the
/// test sets, optionally over a map list of its own.</summary>
sealed class StartRig : IDisposable
{
    readonly TempFolder folder = new();
    readonly IReadOnlyList<MapData>? maps;
    public readonly ManualWallClock Calendar;
    public readonly LogTap Log = LogTap.ForNewGame();
    public GameHost Host { get; private set; } = null!;

    public StartRig(DateTime? today = null, IReadOnlyList<MapData>? maps = null, object? saved = null)
    {
        Calendar = new ManualWallClock(today ?? new DateTime(2026, 12, 23, 10, 0, 0));
        this.maps = maps;
        if (saved is not null) Write(saved);
        Launch();
    }

    public string PrefsFile => folder.PrefsFile;

    /// <summary>A new launch of the game (a new host) on the same data folder, opening on the start scene.</summary>
    public void Launch()
    {
        Host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Path, Audio = new SilentAudio(), WallClock = Calendar, FirstScene = GameScenes.Game, Log = Log.Log });
        if (maps is not null) Host.AddService(new MapCatalogue(maps));
        Host.LoadScene(GameScenes.Start);
        Host.Step(2);
        Assert.Equal(GameScenes.Start, Host.CurrentScene!.Name);
    }

    /// <summary>Closes the game and lets the next launch find <paramref name="values"/> in its saved file.</summary>
    public void Write(object values)
    {
        if (Host is not null) Shutdown();
        File.WriteAllText(PrefsFile, JsonSerializer.Serialize(new { version = 1, values }));
    }

    void Shutdown()
    {
        Host.Shutdown();
    }

    /// <summary>What the preference file on disk holds under the key (null when absent), once the
    /// store's writer has written what the game saved.</summary>
    public JsonNode? Saved(string key)
    {
        Host.Prefs.Flush();
        if (!File.Exists(PrefsFile)) return null;
        var root = JsonNode.Parse(File.ReadAllText(PrefsFile))!;
        return root["values"]![key];
    }

    public int? SavedInt(string key) => Saved(key)?.GetValue<int>();

    /// <summary>Real (manual-clock) seconds in frames of at most <paramref name="frame"/>.</summary>
    public void Seconds(double seconds, double frame = 1.0 / 60)
    {
        double left = seconds;
        while (left > 1e-6)
        {
            float dt = (float)Math.Min(left, frame);
            Host.Frame(dt);
            left -= dt;
        }
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void Tap(RagdollCrash.Engine.Input.Key key)
    {
        Host.Input.KeyDown(key);
        Host.Frame();
        Host.Input.KeyUp(key);
        Host.Frame();
    }

    public string Text(string name) => Host.CurrentScene!.Find(name)!.GetComponent<UiText>()!.text;

    public UiButton Button(string name) => Host.CurrentScene!.Canvas.FindButton(name)!;

    public bool Shown(string name) => Host.IsShown(name);

    /// <summary>Closes the daily panel a launch on a new day opens, once it is up.</summary>
    public void CloseDaily()
    {
        Assert.True(Host.RunUntil(() => Shown("winDaily"), 1f), "no daily panel");
        Seconds(0.3);
        Host.Click("btnCloseDaily");
        Seconds(0.3);
        Assert.False(Shown("winDaily"));
    }

    /// <summary>Waits for a rewarded video, lets <paramref name="ask"/> show it, watches it to the end and closes it.</summary>
    public void WatchVideo(Action ask)
    {
        var ads = AdsController.Instance!;
        Assert.True(Host.RunUntil(ads.isVideoOk, 5f), "no video loaded");
        ask();
        Host.Frame();
        Assert.True(Host.RunUntil(() => Button(SponsorVideo.CloseButtonName)?.label == "CLOSE", 10f), "the video did not finish");
        Host.Click(SponsorVideo.CloseButtonName);
    }

    public void Dispose()
    {
        Log.Dispose();
        Shutdown();
        folder.Dispose();
    }

    /// <summary>Copies of map 0 under other names and prices, numbered in order.</summary>
    public static IReadOnlyList<MapData> Maps(params (string Name, int Price)[] entries)
    {
        var list = new List<MapData>();
        for (int i = 0; i < entries.Length; i++)
        {
            var m = MapLoader.Load(0);
            m.number = i;
            m.name = entries[i].Name;
            m.price = entries[i].Price;
            list.Add(m);
        }
        return list;
    }
}
