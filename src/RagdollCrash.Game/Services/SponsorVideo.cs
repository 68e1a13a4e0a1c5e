using System.Collections;
using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Services;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The desktop's rewarded video: a full-screen message from the game's own sponsor with a countdown in
/// real time, so that it runs while the game stands frozen at time scale 0. The end of the countdown
/// earns the reward; until then the close button reads SKIP and closing earns nothing. A shown video is
/// used up; the next load takes a moment of real time.
/// </summary>
public sealed class SponsorVideo : IRewardedVideoAd
{
    public const string ScreenName = "SponsorScreen";
    public const string CloseButtonName = "btnSponsorClose";
    public const string CountdownName = "txtSponsorCountdown";
    /// <summary>The screen's lowest sorting order: above every panel of the game.</summary>
    public const int SortingOrder = 1000;
    const float FadeSeconds = 0.25f;

    enum State { Empty, Loading, Loaded, Showing }

    readonly int sponsorSeconds;
    readonly float reloadSeconds;
    string appId = "";
    State state;
    bool loadAfterClose;
    Coroutine? loading;
    Screen? screen;
    GameHost? watchedHost;

    public SponsorVideo(GameSettings.AdsSection settings)
    {
        sponsorSeconds = settings.SponsorSeconds;
        reloadSeconds = settings.ReloadSeconds;
    }

    public bool IsLoaded => state == State.Loaded;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action? Rewarded;
    public event Action? Closed;

    // The sponsor screen has no way out of the game, so this is never raised.
    public event Action? LeftApplication { add { } remove { } }

    public void Initialize(string appId) => this.appId = appId ?? "";

    public void Load(string unitId)
    {
        if (appId.Length == 0)
        {
            FailedToLoad?.Invoke("no app identifier (not initialised, or none in the settings)");
            return;
        }
        if (string.IsNullOrEmpty(unitId))
        {
            FailedToLoad?.Invoke("no rewarded video unit in the settings");
            return;
        }
        switch (state)
        {
            case State.Showing:
                loadAfterClose = true;
                return;
            case State.Loading or State.Loaded:
                return;
        }
        state = State.Loading;
        BeginLoading();
    }

    public void Show()
    {
        if (state != State.Loaded)
        {
            Debug.LogWarning("The sponsor video was asked to show before it had loaded");
            return;
        }
        var scene = WatchHost()?.CurrentScene;
        if (scene is null || !scene.IsLoaded)
        {
            Debug.LogWarning("The sponsor video has no scene to show in");
            return;
        }
        state = State.Showing;
        screen = Screen.Build(scene, this);
        Opening?.Invoke();
        Started?.Invoke();
        if (screen is { } s && !s.IsDestroyed) s.StartCountdown(sponsorSeconds);
    }

    void BeginLoading()
    {
        var scene = WatchHost()?.CurrentScene;
        // Without a scene to wait in, the load goes on when the next scene is loaded.
        if (scene is null || !scene.IsLoaded) return;
        loading = scene.StartCoroutine(LoadAfterDelay());
    }

    IEnumerator LoadAfterDelay()
    {
        yield return new WaitForSecondsRealtime(reloadSeconds);
        loading = null;
        state = State.Loaded;
        Loaded?.Invoke();
    }

    void CountdownDone(Screen s)
    {
        if (s != screen) return;
        Rewarded?.Invoke();
    }

    void CloseClicked(Screen s)
    {
        if (s != screen || state != State.Showing) return;
        s.Leave();
        FinishShow();
    }

    void FinishShow()
    {
        screen = null;
        state = State.Empty;
        if (loadAfterClose)
        {
            loadAfterClose = false;
            state = State.Loading;
            BeginLoading();
        }
        Closed?.Invoke();
    }

    GameHost? WatchHost()
    {
        var host = GameHost.Current;
        if (host is not null && host != watchedHost)
        {
            if (watchedHost is not null) watchedHost.SceneLoaded -= OnSceneLoaded;
            host.SceneLoaded += OnSceneLoaded;
            watchedHost = host;
        }
        return host;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.Host != GameHost.Current) return;
        // The screen and a load in flight end with the scene they ran in: an unloaded screen counts as
        // closed (the reward stands if the countdown had finished), and the load starts over here.
        if (state == State.Showing && !EngineObject.Alive(screen)) FinishShow();
        else if (state == State.Loading && loading is null or { IsDone: true }) BeginLoading();
    }

    /// <summary>The sponsor screen in the scene: backdrop, panel, countdown and close button.</summary>
    sealed class Screen : Component
    {
        SponsorVideo owner = null!;
        UiGroup root = null!;
        UiImage panel = null!;
        UiText digit = null!;
        UiButton close = null!;
        float shown;
        bool leaving;

        public static Screen Build(Scene scene, SponsorVideo owner)
        {
            const int z = SortingOrder;
            var center = new Vector2(0.5f, 0.5f);
            var top = new Vector2(0.5f, 0f);
            var cover = new Vector2(4000f, 4000f);
            var go = scene.CreateObject(ScreenName);
            var root = go.AddComponent(Place(new UiGroup { sortingOrder = z, alpha = 0f }, center, center, Vector2.Zero, Canvas.ReferenceSize));

            // Larger than any window shape, so the game is covered whatever the aspect.
            scene.CreateObject("sponsorBackdrop", go).AddComponent(Place(new UiImage
            {
                color = new Color32(6, 8, 14, 215),
                cornerRadius = 0f,
                sortingOrder = z,
            }, center, center, Vector2.Zero, cover));
            // An unseen button over the game's own, so no click gets through to them.
            scene.CreateObject("sponsorClickGuard", go).AddComponent(Place(new UiButton { alpha = 0f, sortingOrder = z + 1 }, center, center, Vector2.Zero, cover));

            var panel = Panel(scene, "panelSponsor", go, center, center, Vector2.Zero, new Vector2(660, 430), order: z + 2);
            panel.outlineColor = Yellow.WithAlpha(150);
            panel.scale = 0.85f;
            var p = panel.gameObject;
            var by = Text(scene, "txtSponsorBy", p, "A WORD FROM OUR SPONSOR", 20f, top, new Vector2(0, 26), new Vector2(600, 26));
            by.color = new Color32(200, 206, 220);
            var title = Text(scene, "txtSponsorTitle", p, "CRASH TEST DUMMIES WANTED", 40f, top, new Vector2(0, 58), new Vector2(600, 52));
            title.color = Yellow;
            var line = Text(scene, "txtSponsorLine", p, "BRUISEWORTH MATTRESSES - WE CATCH WHAT GRAVITY THROWS", 22f, top, new Vector2(0, 118), new Vector2(600, 30));
            var digit = Text(scene, CountdownName, p, "", 120f, top, new Vector2(0, 158), new Vector2(300, 140));
            digit.color = Yellow;
            foreach (var t in new[] { by, title, line, digit }) t.sortingOrder = z + 3;
            var close = Button(scene, CloseButtonName, p, "SKIP", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(260, 76));
            close.sortingOrder = z + 4;

            var s = go.AddComponent(new Screen { owner = owner, root = root, panel = panel, digit = digit, close = close });
            close.onClick += () => owner.CloseClicked(s);
            scene.Awaken(go);
            return s;
        }

        public void StartCountdown(int seconds) => StartCoroutine(Countdown(seconds));

        IEnumerator Countdown(int seconds)
        {
            for (int left = seconds; left > 0; left--)
            {
                digit.text = left.ToString(CultureInfo.InvariantCulture);
                yield return new WaitForSecondsRealtime(1f);
            }
            digit.text = "THANKS!";
            digit.fontSize = 64f;
            close.label = "CLOSE";
            owner.CountdownDone(this);
        }

        /// <summary>Fades out from where the entry fade is and then goes. It drops its names at once,
        /// so that a screen shown right after is the one found by name.</summary>
        public void Leave()
        {
            leaving = true;
            StopAllCoroutines();
            gameObject.name = ScreenName + " (closing)";
            close.gameObject.name = CloseButtonName + " (closing)";
        }

        protected override void Update()
        {
            float dt = Clock.unscaledDeltaTime;
            shown = Math.Clamp(shown + (leaving ? -dt : dt), 0f, FadeSeconds);
            if (leaving && shown <= 0f)
            {
                Scene.Destroy(gameObject);
                return;
            }
            float t = shown / FadeSeconds;
            t = t * t * (3f - 2f * t);
            root.alpha = t;
            panel.scale = 0.85f + 0.15f * t;
        }
    }
}
