using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Intro;

/// <summary>Builds the demo crash behind the start menu: a map, a vehicle with its rider, the check area
/// where the crash freezes, the intro's own speed and a fixed camera on the scene.</summary>
public static class IntroBuilder
{
    /// <summary>The map the intro plays on.</summary>
    public const int MapNumber = 0;
    /// <summary>The vehicle that crashes, by catalogue name (the first of the catalogue when missing): heavy
    /// enough to fly off the tower over the stairs whatever the frame rate.</summary>
    public const string VehicleName = "TRUCK";

    /// <summary>Where the camera looks and how much it shows (half height).</summary>
    static readonly Vector2 View = new(8f, 5f);
    const float ViewSize = 8f;
    /// <summary>The check area: the lower stairs and the floor past them, where the vehicle comes down.</summary>
    static readonly Vector2 CheckAt = new(16f, 2.3f);
    static readonly Vector2 CheckSize = new(15f, 4.6f);

    static readonly ParticleBurst Burst = new(ParticleLook.Spark, 140, new Color32(255, 200, 70), 14f, 1.1f, 0.3f, 0.05f, Gravity: 4f);

    /// <summary>The intro's parts, or null when the scene has no map or no vehicle to play it with.</summary>
    public sealed record Parts(GameObject Root, VehiclesMovement Vehicle, Intro Intro, CheckIntro Check, SlowMotionIntro Speed);

    /// <summary>A light haze over the sky, behind the distant hills, that softens it behind the menu:
    /// stretched to the view and trailing the point the camera rests on (the crash's shake leaves it
    /// where it is).</summary>
    static void Background(Scene scene, GameObject root)
    {
        var rest = scene.CreateObject("Camera Rest", root);
        rest.position = View;
        var bg = scene.CreateObject("Background", root);
        bg.position = View;
        bg.AddComponent(new ShapeRenderer
        {
            shape = ShapeKind.Box,
            size = Vector2.One,
            color = new Color32(255, 255, 255, 26),
            sortingOrder = RenderComponent.SkyOrder,
        });
        bg.AddComponent(new BackgroundAutoScale());
        bg.AddComponent(new bgAutomove { target = rest, smoother = 30f });
    }

    public static Parts? Build(Scene scene)
    {
        var maps = scene.Host.GetService<MapCatalogue>();
        var catalogue = VehicleCatalogue.Shipped;
        if (maps is null || maps.Maps.Count == 0 || catalogue.Count == 0)
        {
            Debug.LogWarning("start scene: no map or no vehicle to play the intro with; the menu stands alone");
            return null;
        }
        var map = maps.Get(MapNumber);
        var colours = GameSceneBuilder.BodyColours();
        scene.Camera.background = Color32.Hex(map.skyBottom);
        scene.Camera.skyTop = Color32.Hex(map.skyTop);
        scene.Camera.position = View;
        scene.Camera.orthographicSize = ViewSize;
        // The burst plays at its own pace while the crash all but stops.
        scene.Particles.realTime = true;

        var root = scene.CreateObject("Intro");
        Background(scene, root);
        // The crash looks like a real one: the limbs tint, bones show and blood flies, though it scores
        // nothing.
        root.AddComponent<CheckBlood>();
        root.AddComponent<DustManager>();
        var placed = MapBuilder.Place(scene, map, colours);
        // The intro has no start poses: their launch arrows stay hidden.
        foreach (var pose in placed.Poses) pose.directionAddForce.gameObject.SetActive(false);
        placed.FakePose?.directionAddForce.gameObject.SetActive(false);

        var data = catalogue.FirstOrDefault(v => v.name == VehicleName) ?? catalogue[0];
        var spawn = map.vehicleSpawn is { Length: 2 } s ? new Vector2(s[0], s[1]) : placed.Poses[0].directionAddForce.PosStart.position;
        var vehicle = scene.Instantiate(new VehicleTemplate(data, RiderTuning.Default, colours));
        vehicle.position = spawn;
        var driver = vehicle.GetComponent<VehiclesMovement>()!;
        driver.intro = true;

        var check = scene.CreateObject("CheckIntro", root);
        check.position = CheckAt;
        check.AddComponent(new BoxCollider2D { size = CheckSize, isTrigger = true });
        var checkIntro = check.AddComponent(new CheckIntro { pars = Burst });
        var speed = root.AddComponent(new SlowMotionIntro { duration = 1.2f, magnitude = 0.12f });
        var intro = root.AddComponent(new Intro { vehiclesMovement = driver });

        scene.Awaken(placed.Root);
        scene.Awaken(root);
        return new Parts(root, driver, intro, checkIntro, speed);
    }
}
