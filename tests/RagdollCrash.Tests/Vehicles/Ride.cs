using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>The game scene of map 0 started on a vehicle, played through the HUD.</summary>
static class Ride
{
    /// <summary>Every vehicle of the catalogue by its name, for a theory over all of them.</summary>
    public static readonly TheoryData<string> Names = new(VehiclesManager.Names);

    /// <summary>Every seat pose of every vehicle, as (name, seat pose).</summary>
    public static IEnumerable<object[]> Seats() => Seats(0, int.MaxValue);

    /// <summary>The seat poses of the vehicles from <paramref name="first"/> in the catalogue's order, up
    /// to but without <paramref name="end"/>: a long theory over every seat pose split into classes that
    /// run side by side.</summary>
    public static IEnumerable<object[]> Seats(int first, int end) =>
        VehicleCatalogue.Shipped.Take(first..Math.Min(end, VehicleCatalogue.Shipped.Count))
            .SelectMany(v => Enumerable.Range(0, v.seats.Count).Select(k => new object[] { v.name, k }));

    public static GameHost OnVehicle(string name, int seed = 1, IAudioPlayer? audio = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = audio ?? new SilentAudio(), Vehicle = name });
        host.Step(2);
        return host;
    }

    public static VehiclesMovement Vehicle => PlayerControlManager.Instance.vehiclesMovement!;

    public static int PlayerLayer(GameHost host) => host.Layers.NameToLayer(GameLayers.Player);

    public static int VehiclesLayer(GameHost host) => host.Layers.NameToLayer(GameLayers.Vehicles);

    /// <summary>A launch from <paramref name="seat"/> charged to <paramref name="ratio"/>: the frames are the caller's.</summary>
    public static SeatLaunch Launch(string name, int seat, float ratio)
    {
        var host = OnVehicle(name);
        var driver = new RunDriver(host);
        driver.SelectSeatPose(seat);
        var launch = new SeatLaunch(host, Vehicle);
        launch.Rider.RunOver += _ => launch.Over = true;
        driver.Charge(ratio);
        return launch;
    }

    /// <summary>Whether riders and vehicles pass through each other right now.</summary>
    public static bool RidersPassThrough(GameHost host) =>
        host.CurrentScene!.Physics.GetIgnoreLayerCollision(PlayerLayer(host), VehiclesLayer(host));
}
