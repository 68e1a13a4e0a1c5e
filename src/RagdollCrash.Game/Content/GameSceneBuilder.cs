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

        var hud = HudScreen.Build(scene, map);
        var gui = hud.Gui;
        var hudCanvas = hud.Canvas;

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

    static string PoseName(PlayerControlManager pcm)
    {
        var p = pcm.POSE[pcm.CurrentPoseIndex].playerPref as RiderTemplate;
        return p?.Pose.Name ?? "";
    }
}
