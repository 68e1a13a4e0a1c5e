using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>The game scene on a small map of the test's own, or on the copy of map 0 with one hazard of each kind.</summary>
static class HazardRig
{
    public static GameHost Open(MapData map, int seed = 1, PhysicsSettings? physics = null, string? vehicle = null, GameLog? log = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), Physics = physics, Vehicle = vehicle, Log = log });
        host.AddService(new MapCatalogue([map]));
        BadLogic.nameMap = map.number;
        host.LoadScene(GameScenes.Game);
        host.Step(2);
        return host;
    }

    /// <summary>A long flat floor (top at y = 0) with the rider standing at x = 0.</summary>
    public static MapData Flat(params HazardData[] hazards) => new()
    {
        number = 0,
        name = "FLAT",
        platforms = [new PlatformData { name = "floor", points = [[-60, -2], [120, -2], [120, 0], [-60, 0]] }],
        poses = [new PoseMarkerData { pose = "STANDING", ground = [0, 0], toward = [1, 0.4f], power = 30000 }],
        hazards = [.. hazards],
    };

    public static MapData Fixture()
    {
        const string file = "map0-hazards.json";
        return MapLoader.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Hazards", file)), file);
    }

    public static void Reset(GameHost host)
    {
        host.Input.KeyDown(Key.R);
        host.Frame();
        host.Input.KeyUp(Key.R);
    }

    public static GameObject Find(GameHost host, string name) => host.CurrentScene!.Find(name) ?? throw new InvalidOperationException("no object " + name);
}
