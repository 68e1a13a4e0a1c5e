using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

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
        SoundScript.Build(scene, managers);
        managers.AddComponent<RecordingManager>();
        managers.AddComponent<Online.FirebaseInit>();
        managers.AddComponent<GearEffectMan>();
        managers.AddComponent(new SlowMotionManager { realtimeCDOnHit = 0.8f, timeSacleOnHit = 0.25f, timeScale = 1f });

        // Before the HUD: open over the pause panel, it takes the keys the pause panel would read.
        var settings = SettingsScreen.Build(scene, null, static () => false);
        var hud = HudScreen.Build(scene, map, settings.Open);
        if (scene.Find("pausePanel") is { } pausePanel) settings.canOpen = () => pausePanel.activeSelf;
        var gui = hud.Gui;
        var hudCanvas = hud.Canvas;

        var camObj = scene.CreateObject("Main Camera");
        // The rider (about 1.8 m standing) fills a quarter of the screen height. Map floors are set for a
        // 7 m half-height view, where they hold the ground a quarter up the screen; the follow keeps that
        // ground line low on screen at every zoom.
        // It also keeps the level the flight is heading for in view (the ground layer).
        var follow = camObj.AddComponent(new CameraFollow { subjectHeight = 1.8f, floorY = map.cameraFloor - 3.5f, offset = new Vector2(2.2f, 0.4f), groundMask = PhysicsWorld.Mask(scene.Layers.NameToLayer(GameLayers.Ground)) });
        managers.AddComponent(new HitFeedback { follow = follow });

        var tour = camObj.AddComponent(new CameraEffectBeforeGame { cameraMain = scene.Camera, followCam = follow, speedZoom = 3f, btnZoomOut = hud.BtnTour, btnDone = hud.BtnTourDone });
        var mapManager = managers.AddComponent(new MapManager { Maps = MapManager.Templates(scene.Host.GetService<MapCatalogue>()?.Maps ?? [map], BodyColours()), cameraEffect = tour });
        var played = PlayedLevel.Of(scene.Host);
        if (played.Map is not null) mapManager.Level = new MapTemplate(map, BodyColours());
        if (played.ReturnScene is not null) managers.AddComponent<Editor.LeaveLevelKey>();
        var placed = mapManager.PlaceMap()!;

        var vehicles = PlaceVehicles(scene, map);
        var options = scene.Host.GetService<GameOptions>();
        string? startVehicle = options?.Vehicle;
        bool onVehicle = vehicles is not null && startVehicle is not null && startVehicle != NoVehicle;
        if (vehicles is not null && onVehicle)
        {
            vehicles.indexVehicles = VehiclesManager._GetIndex(startVehicle!);
            vehicles.firstSeatPose = options!.SeatPose;
        }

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
            isVehicles = onVehicle,
            vehiclesManager = vehicles,
        });
        gui.ControlManager = pcm;
        var shop = VehicleShopScreen.Build(scene, hudCanvas, ShopEntries(vehicles), new RiderTemplate(RiderTuning.Default, RiderTuning.Standing, BodyColours()));
        gui.vehicleSelect = shop.Shop;
        shop.Close.onClick += gui.HideSelectVehicle;
        shop.Shade.onClick += gui.HideSelectVehicle;
        if (vehicles is null) gui.btnVehicle?.SetActive(false);
        gui.missionControl = MissionBanner.Build(scene, hudCanvas);
        gui.fireWork = Hazards.FireworkScript.Build(scene);
        gui.fireWork.panel = gui.scoreEndGame.GetComponent<Engine.Ui.UiElement>();
        gui.mission = gui.missionControl.gameObject;

        hud.BtnPlay.onPress += pcm.OnStartPress;
        hud.BtnPlay.onRelease += () => { if (pcm.IsCharging) pcm.OnFinishPress(); };
        hud.BtnReset.onClick += () => pcm.click_Reset(false);
        hud.BtnPrev.onClick += pcm.PrevPose;
        hud.BtnNext.onClick += pcm.NextPose;
        pcm.RiderCreated += rider => hud.PoseName.text = PoseName(pcm);
        var noScore = NoScoreNote.Build(scene, hudCanvas);
        pcm.RiderCreated += rider => rider.RunOver += noScore.OnRunOver;
        gui.goBtnEject.GetComponent<UiButton>()!.onClick += pcm.__OnClickEject;
        // Music and the pause panel's toggles, once every sound source of the scene is made.
        SoundToggles.AddManager(scene, managers, Engine.Audio.ClipSynth.MusicGame);

        foreach (var root in scene.RootObjects.ToArray()) scene.Awaken(root);
    }

    /// <summary>The name that stands for riding without a vehicle.</summary>
    public const string NoVehicle = "NONE";

    /// <summary>The scene's vehicle catalogue: one template and one spawn point per catalogue index, all
    /// at the map's vehicle spawn point. Null when the map has none or the vehicles could not be read.</summary>
    static VehiclesManager? PlaceVehicles(Scene scene, MapData map)
    {
        var catalogue = VehicleCatalogue.Shipped;
        if (map.vehicleSpawn is not { Length: 2 } spawn || catalogue.Count == 0) return null;
        var go = scene.CreateObject("Vehicles");
        var points = new GameObject[catalogue.Count];
        var templates = new ObjectTemplate[catalogue.Count];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = scene.CreateObject("spawn " + catalogue[i].name, go);
            points[i].position = new Vector2(spawn[0], spawn[1]);
            templates[i] = new VehicleTemplate(catalogue[i], RiderTuning.Default, BodyColours());
        }
        var spawner = go.AddComponent(new VehiclesCreatePlayer { _PlayerPref = templates, posSpawn = points });
        return go.AddComponent(new VehiclesManager { vehicles_ = spawner, indexVehicles = 0 });
    }

    /// <summary>The shop's rows: riding on foot first, then the catalogue in its order.</summary>
    static List<ITEM_VEHICLE> ShopEntries(VehiclesManager? vehicles)
    {
        var rows = new List<ITEM_VEHICLE> { new() { name = "", price = 0 } };
        if (vehicles is null) return rows;
        var catalogue = VehicleCatalogue.Shipped;
        for (int i = 0; i < catalogue.Count && i < vehicles.vehicles_._PlayerPref.Length; i++)
            rows.Add(new ITEM_VEHICLE { sprite = vehicles.vehicles_._PlayerPref[i] as VehicleTemplate, name = catalogue[i].name, price = catalogue[i].price });
        return rows;
    }

    internal static string PoseName(PlayerControlManager pcm)
    {
        if (pcm.isVehicles && pcm.vehiclesMovement is { } v && v.playerMovenent is not null)
            return (v._CreatePlayer._PlayerPref[v.currentIndexPose] as RiderTemplate)?.Pose.Name ?? "";
        var p = pcm.POSE[pcm.CurrentPoseIndex].playerPref as RiderTemplate;
        return p?.Pose.Name ?? "";
    }
}
