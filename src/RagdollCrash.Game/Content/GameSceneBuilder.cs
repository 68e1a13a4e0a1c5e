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
        scene.Camera.orthographicSize = 7f;
        scene.Camera.background = Color32.Hex(map.skyBottom);

        var managers = scene.CreateObject("Managers");
        managers.AddComponent<CheckBlood>();
        managers.AddComponent<DustManager>();
        managers.AddComponent<SoundScript>();
        managers.AddComponent<RecordingManager>();
        managers.AddComponent(new SlowMotionManager { realtimeCDOnHit = 0.8f, timeSacleOnHit = 0.25f, timeScale = 1f });

        var hud = BuildHud(scene, out var gui, out var score);

        var camObj = scene.CreateObject("Main Camera");
        var follow = camObj.AddComponent(new CameraFollow { minimumY = map.cameraFloor, offset = new Vector2(3f, 0f) });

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

        hud.BtnPlay.onPress += pcm.OnStartPress;
        hud.BtnPlay.onRelease += () => { if (pcm.IsCharging) pcm.OnFinishPress(); };
        hud.BtnReset.onClick += () => pcm.click_Reset(false);
        hud.BtnPrev.onClick += pcm.PrevPose;
        hud.BtnNext.onClick += pcm.NextPose;
        hud.BtnReplay.onClick += gui.ClickAgain;
        pcm.RiderCreated += rider => hud.PoseName.text = PoseName(pcm);

        foreach (var root in scene.RootObjects.ToArray()) scene.Awaken(root);
    }

    static string PoseName(PlayerControlManager pcm)
    {
        var p = pcm.POSE[pcm.CurrentPoseIndex].playerPref as RiderTemplate;
        return p?.Pose.Name ?? "";
    }

    sealed record Hud(UiImage ProgressBar, UiButton BtnPlay, UiButton BtnReset, UiButton BtnPrev, UiButton BtnNext, UiText PoseName, UiText Hint, UiButton BtnReplay);

    static Hud BuildHud(Scene scene, out GUIManager gui, out ScoreManager score)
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

        // The end-of-run panel; the game sits frozen behind it.
        var result = Panel(scene, "panelResult", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 470), order: 50);
        var title = Text(scene, "txtTitle", result.gameObject, "CRASH COMPLETED!", 44f, new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(580, 56));
        title.color = Yellow;
        title.sortingOrder = 51;
        var total = Text(scene, "txtTotal", result.gameObject, "0", 64f, new Vector2(0.5f, 0f), new Vector2(0, 118), new Vector2(580, 70));
        total.sortingOrder = 51;
        string[] labels = ["COINS", "DAMAGE", "AIR TIME", "FLIPS", "BONES", "VEHICLE PARTS"];
        var lines = new UiText[6];
        for (int i = 0; i < 6; i++)
        {
            var label = Text(scene, "label" + i, result.gameObject, labels[i], 24f, new Vector2(0f, 0f), new Vector2(70, 170 + i * 36), new Vector2(230, 34), TextAlign.Left);
            label.pivot = new Vector2(0f, 0f);
            label.color = new Color32(200, 206, 220);
            label.sortingOrder = 51;
            lines[i] = Text(scene, "line" + i, result.gameObject, "", 24f, new Vector2(1f, 0f), new Vector2(-70, 170 + i * 36), new Vector2(320, 34), TextAlign.Right);
            lines[i].pivot = new Vector2(1f, 0f);
            lines[i].sortingOrder = 51;
        }
        var replay = Button(scene, "btnRePlay", result.gameObject, "PLAY AGAIN", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(300, 76));
        replay.sortingOrder = 52;

        var guiObj = scene.CreateObject("GUIManager");
        gui = guiObj.AddComponent(new GUIManager
        {
            panelUIGPL = panel,
            txtCountdown = countdown,
            goBtnEject = eject.gameObject,
            panelResult = result.gameObject,
            txtResultTotal = total,
            txtResultLines = lines,
        });
        score = guiObj.AddComponent(new ScoreManager { txtScore = txtScore, txtBestScore = txtBest });
        return new Hud(barFill, btnPlay, btnReset, btnPrev, btnNext, poseName, hint, replay);
    }
}
