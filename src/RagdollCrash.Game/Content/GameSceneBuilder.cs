using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Content;

/// <summary>Builds the game scene "TEST": managers, the HUD, the camera, the map and the run.</summary>
public static class GameSceneBuilder
{
    public static FileSetup BodyColours() => new() { colorNormal = [RiderPalette.Limb, RiderPalette.LimbSecond] };

    public static void Build(Scene scene, MapData map)
    {
        scene.Camera.orthographicSize = 3.6f;
        scene.Camera.background = Color32.Hex(map.skyBottom);
        scene.Camera.skyTop = Color32.Hex(map.skyTop);

        var managers = scene.CreateObject("Managers");
        managers.AddComponent<CheckBlood>();
        managers.AddComponent<DustManager>();
        managers.AddComponent<SoundScript>();
        managers.AddComponent<RecordingManager>();
        managers.AddComponent(new SlowMotionManager { realtimeCDOnHit = 0.8f, timeSacleOnHit = 0.25f, timeScale = 1f });

        var hud = BuildHud(scene, map, out var gui, out var score);
        var hudCanvas = scene.Find("HUD")!;

        var camObj = scene.CreateObject("Main Camera");
        // The rider (about 1.8 m standing) fills a quarter of the screen height. Map floors are set for a
        // 7 m half-height view, where they hold the ground a quarter up the screen; the follow keeps that
        // ground line low on screen at every zoom.
        var follow = camObj.AddComponent(new CameraFollow { subjectHeight = 1.8f, floorY = map.cameraFloor - 3.5f, offset = new Vector2(2.2f, 0.4f) });
        managers.AddComponent(new HitFeedback { follow = follow });

        var placed = MapBuilder.Place(scene, map, BodyColours());

        var control = scene.CreateObject("PlayerControlManager");
        var pcm = control.AddComponent(new PlayerControlManager
        {
            progressBar = hud.ProgressBar,
            durationClick = 1f,
            btnPlay = hud.BtnPlay.gameObject,
            btnReset = hud.BtnReset.gameObject,
            btnView = hud.Hint.gameObject,
            followCamera = follow,
            POSE = placed.Poses,
            posFake = placed.FakePose,
        });
        gui.ControlManager = pcm;
        gui.missionControl = MissionBanner.Build(scene, hudCanvas);
        gui.mission = gui.missionControl.gameObject;

        hud.BtnPlay.onPress += pcm.OnStartPress;
        hud.BtnPlay.onRelease += () => { if (pcm.IsCharging) pcm.OnFinishPress(); };
        hud.BtnReset.onClick += () => pcm.click_Reset(false);
        hud.BtnPrev.onClick += pcm.PrevPose;
        hud.BtnNext.onClick += pcm.NextPose;
        pcm.RiderCreated += rider => hud.PoseName.text = PoseName(pcm);

        foreach (var root in scene.RootObjects.ToArray()) scene.Awaken(root);
    }

    static UiText CoinCounter(Scene scene, GameObject canvas)
    {
        var box = scene.CreateObject("coinBox", canvas).AddComponent(Place(new UiImage { color = new Color32(20, 24, 32, 170), cornerRadius = 24f },
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 36), new Vector2(210, 56)));
        CoinIcon(scene, box.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), 38f);
        var text = Text(scene, "txtCoinmain", box.gameObject, "0", 32f, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(140, 44), TextAlign.Left);
        text.pivot = new Vector2(0f, 0.5f);
        text.color = new Color32(255, 236, 170);
        return text;
    }

    /// <summary>The yellow coin drawn beside every coin amount.</summary>
    internal static UiImage CoinIcon(Scene scene, GameObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = scene.CreateObject("coin", parent).AddComponent(Place(new UiImage
        {
            color = new Color32(255, 200, 40),
            cornerRadius = size / 2f,
            outlineColor = new Color32(150, 96, 10),
            sortingOrder = 60,
        }, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)));
        var mark = Text(scene, "coinMark", coin.gameObject, "C", size * 0.62f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        mark.color = new Color32(150, 96, 10);
        mark.shadow = false;
        mark.sortingOrder = 61;
        return coin;
    }

    sealed record PausePanel(GameObject Root, UiButton Resume, UiButton Menu, UiButton Quit, PanelAnimator Anim);

    static PausePanel BuildPausePanel(Scene scene, GameObject canvas)
    {
        var shade = scene.CreateObject("pausePanel", canvas).AddComponent(Place(new UiImage { color = new Color32(0, 0, 0, 120), cornerRadius = 0f, sortingOrder = 80 },
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000)));
        var panel = Panel(scene, "pauseBox", shade.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 380), order: 81);
        panel.anchor = new Vector2(0.5f, 0.5f);
        var title = Text(scene, "txtPaused", panel.gameObject, "PAUSED", 46f, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(380, 60));
        title.color = Yellow;
        title.sortingOrder = 82;
        var resume = Button(scene, "btnResume", panel.gameObject, "RESUME", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(300, 66));
        var menu = Button(scene, "btnPauseMenu", panel.gameObject, "MENU", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 202), new Vector2(300, 66));
        var quit = Button(scene, "btnQuit", panel.gameObject, "QUIT GAME", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 284), new Vector2(300, 66));
        menu.color = new Color32(235, 235, 240);
        quit.color = new Color32(235, 235, 240);
        foreach (var b in new[] { resume, menu, quit }) b.sortingOrder = 83;
        var anim = panel.gameObject.AddComponent(new PanelAnimator { panel = panel });
        shade.gameObject.SetActive(false);
        return new PausePanel(shade.gameObject, resume, menu, quit, anim);
    }

    static GameObject BuildTryPanel(Scene scene, GameObject canvas, out UiText mapName, out UiButton tryIt, out UiButton close)
    {
        var panel = Panel(scene, "PanelTryMap", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 300), order: 70);
        var title = Text(scene, "txtTry", panel.gameObject, "TRY A LOCKED MAP!", 36f, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(480, 50));
        title.color = Yellow;
        title.sortingOrder = 71;
        mapName = Text(scene, "imgMap", panel.gameObject, "", 30f, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(480, 44));
        mapName.sortingOrder = 71;
        tryIt = Button(scene, "btnTryMap", panel.gameObject, "WATCH & PLAY", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-110, -34), new Vector2(220, 70));
        close = Button(scene, "btnCloseTry", panel.gameObject, "NO THANKS", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120, -34), new Vector2(200, 70));
        close.color = new Color32(235, 235, 240);
        tryIt.sortingOrder = close.sortingOrder = 72;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    static EffectAddCoin CoinPopup(Scene scene, GameObject canvas)
    {
        var group = scene.CreateObject("coinPopup", canvas).AddComponent(Place(new UiGroup { sortingOrder = 95 },
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 160), new Vector2(210, 56)));
        CoinIcon(scene, group.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), 38f).sortingOrder = 96;
        var text = Text(scene, "txtPopup", group.gameObject, "", 34f, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(150, 44), TextAlign.Left);
        text.pivot = new Vector2(0f, 0.5f);
        text.color = new Color32(255, 220, 90);
        text.sortingOrder = 97;
        return group.gameObject.AddComponent(new EffectAddCoin { popup = group, text = text });
    }

    static string PoseName(PlayerControlManager pcm)
    {
        var p = pcm.POSE[pcm.CurrentPoseIndex].playerPref as RiderTemplate;
        return p?.Pose.Name ?? "";
    }

    sealed record Hud(UiImage ProgressBar, UiButton BtnPlay, UiButton BtnReset, UiButton BtnPrev, UiButton BtnNext, UiText PoseName, UiText Hint);

    static Hud BuildHud(Scene scene, MapData map, out GUIManager gui, out ScoreManager score)
    {
        var canvas = scene.CreateObject("HUD");

        var txtScore = Text(scene, "txtScore", canvas, "0", 72f, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(420, 86));
        txtScore.color = Color32.White;
        var txtBest = Text(scene, "txtBestScore", canvas, "BEST: 0", 24f, new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(320, 30));
        txtBest.color = new Color32(255, 236, 170);
        var countdown = Text(scene, "txtCountdown", canvas, "", 150f, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(260, 180));
        countdown.color = Yellow;

        // The power bar: a vertical gauge beside the big power button.
        var barFill = scene.CreateObject("progressBar", canvas).AddComponent(Place(new UiImage
        {
            color = Yellow,
            heatGradient = true,
            fillMethod = FillMethod.Vertical,
            cornerRadius = 14f,
            fillAmount = 0f,
            sortingOrder = 1,
        }, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-238, -44), new Vector2(46, 262)));
        var barFrame = scene.CreateObject("frame", barFill.gameObject).AddComponent(Place(new UiImage
        {
            color = new Color32(20, 24, 32, 200),
            cornerRadius = 16f,
            dropShadow = true,
            outlineColor = new Color32(255, 255, 255, 120),
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 274)));
        barFrame.sortingOrder = 0;

        var btnPlay = Button(scene, "btnPlay", canvas, "HOLD", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(176, 176), "power");
        btnPlay.fontSize = 30f;
        btnPlay.cornerRadius = 88f;
        var btnReset = Button(scene, "btnReset", canvas, "", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28, 28), new Vector2(88, 88), "reset");
        btnReset.color = new Color32(240, 240, 240);

        var panelImage = scene.CreateObject("panelUIGPL", canvas).AddComponent(Place(new UiImage
        {
            color = new Color32(20, 24, 32, 170),
            cornerRadius = 30f,
        }, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(520, 92)));
        var panel = panelImage.gameObject;
        var btnPrev = Button(scene, "btnPrev", panel, "", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(72, 72), "prev");
        var btnNext = Button(scene, "btnNext", panel, "", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(72, 72), "next");
        var poseName = Text(scene, "txtPose", panel, "", 34f, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(330, 44));
        var poseHint = Text(scene, "txtPoseHint", panel, "START POSE", 18f, new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(330, 24));
        poseHint.color = new Color32(200, 206, 220);

        var hint = Text(scene, "btnView", canvas, "HOLD POWER (OR ENTER), RELEASE TO LAUNCH", 22f, new Vector2(1f, 1f), new Vector2(-330, -236), new Vector2(440, 30));
        hint.pivot = new Vector2(1f, 1f);
        hint.alignment = TextAlign.Right;

        var eject = Button(scene, "btnEject", canvas, "EJECT", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(170, 80));

        var coins = CoinCounter(scene, canvas);
        var btnPause = Button(scene, "btnPause", canvas, "", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28, 28), new Vector2(88, 88), "pause");
        btnPause.color = new Color32(240, 240, 240);
        var freeCoins = Button(scene, "btnWatchVideo", canvas, "FREE COINS", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 100), new Vector2(210, 52));
        freeCoins.color = new Color32(120, 210, 120);
        freeCoins.fontSize = 22f;
        var pause = BuildPausePanel(scene, canvas);
        var result = ResultPanel.Build(scene, canvas, map);
        var tryMap = BuildTryPanel(scene, canvas, out var tryName, out var btnTry, out var btnTryClose);
        EffectAddCoin popup = CoinPopup(scene, canvas);

        var guiObj = scene.CreateObject("GUIManager");
        gui = guiObj.AddComponent(new GUIManager
        {
            panelUIGPL = panel,
            txtCountdown = countdown,
            goBtnEject = eject.gameObject,
            txtCoinmain = coins,
            pauseManager = pause.Root,
            pauseAnim = pause.Anim,
            scoreEndGame = result.Panel,
            btnPause = btnPause.gameObject,
            btnWatchVideo = freeCoins.gameObject,
            btnNext = btnNext.gameObject,
            btnPrev = btnPrev.gameObject,
            PanelTryMap = tryMap,
            btnRePlay = result.Replay,
            btnTomenu1 = result.Menu,
            btnTomenu2 = result.MenuAfterTrial,
            imgMap = tryName,
            imgMaps = MapNames.Current.ToArray(),
        });
        score = guiObj.AddComponent(new ScoreManager { txtScore = txtScore, txtBestScore = txtBest, _scoreUI = result.Panel });
        var g = gui;
        btnPause.onClick += g.showPause;
        freeCoins.onClick += g.WatchVideoGetRandomCoin;
        pause.Resume.onClick += g.hidePause;
        pause.Menu.onClick += () => { g.hidePause(); g.ClickToMenu(); };
        pause.Quit.onClick += g.QuitGame;
        result.Replay.onClick += g.ClickAgain;
        result.Menu.onClick += g.ClickToMenu;
        result.MenuAfterTrial.onClick += g.ClickToMenu;
        result.VideoCoins.onClick += g.WatchVideo;
        result.Claim.onClick += result.Panel.ClaimCoinReward;
        btnTry.onClick += g.WatchVideoToTryMap;
        btnTryClose.onClick += g.ClosePanelTry;
        return new Hud(barFill, btnPlay, btnReset, btnPrev, btnNext, poseName, hint);
    }
}
