using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Camera;

/// <summary>What a whole run shows: the rider and what it rides stay in the view, and a flight shows the
/// level it crosses rather than empty sky.</summary>
public sealed class FlightFramingTests
{
    /// <summary>How high above the level below a flight may be and still have it in view: the widest view
    /// (twice the resting one, 14.4 m) less the room kept above and around the body.</summary>
    const float Reach = 9f;

    public static TheoryData<int, string, int> Runs() => new()
    {
        { 0, "NONE", 0 },
        { 0, "NONE", 2 },
        { 3, "NONE", 0 },
        { 8, "NONE", 1 },
        { 10, "NONE", 0 },
        { 0, "SKATE", 0 },
        { 0, "SHOP CART", 0 },
        { 0, "TRUCK", 0 },
        { 0, "Bulldozers", 0 },
        { 3, "BIKE", 0 },
        { 8, "JEEP", 0 },
        { 10, "SPORTCAR", 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_full_power_run_keeps_the_rider_and_its_vehicle_in_view_over_the_level(int map, string vehicle, int pose)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Map = map, Vehicle = vehicle });
        host.Step(2);
        var run = new RunDriver(host);
        run.SelectPose(pose);
        host.Step(30);
        var pcm = PlayerControlManager.Instance;
        var rider = pcm.CurrentRider!;
        var ride = pcm.isVehicles ? pcm.vehiclesMovement : null;
        bool over = false;
        rider.RunOver += _ => over = true;
        var level = MapLoader.Load(map).platforms;
        var cam = host.CurrentScene!.Camera;
        var follow = CameraRig.Follow(host);

        run.Charge(1f);
        int flying = 0, riderOut = 0, rideOut = 0, blank = 0;
        double sky = 0;
        double game0 = host.Clock.time;
        while (!over && host.Clock.time - game0 < 40)
        {
            host.Frame();
            var half = cam.HalfExtents(host.ScreenSize);
            var root = rider.gameObject.position;
            if (!Inside(root, cam.position, half)) riderOut++;
            // The vehicle counts while the rider is on it and, once it is thrown, while the two are close
            // enough for one view; not while the countdown holds the camera still over a body at rest.
            if (ride is not null && follow.enabled && !Inside(ride.rg2d.Position, cam.position, half))
            {
                var apart = Vector2.Abs(ride.rg2d.Position - root);
                if (!ride.PlayerExit || (apart.X < 8f && apart.Y < 4f)) rideOut++;
            }
            if (!rider.isAir) continue;
            flying++;
            double s = SkyShare(level, cam.position, half);
            sky += s;
            if (s > 0.99 && root.Y - Top(level, root.X) < Reach) blank++;
        }
        sky /= Math.Max(1, flying);
        Assert.True(over, "the run did not end");
        var figures = $"map {map} {vehicle} pose {pose}: {flying} frames in flight, rider out {riderOut}, vehicle out {rideOut}, sky {sky:P0} in flight, {blank} frames of sky alone";
        Assert.True(riderOut == 0 && rideOut == 0, figures);
        Assert.True(blank == 0, figures);
        Assert.True(sky <= 0.9, figures);
    }

    static bool Inside(Vector2 p, Vector2 centre, Vector2 half) =>
        Math.Abs(p.X - centre.X) <= half.X && Math.Abs(p.Y - centre.Y) <= half.Y;

    /// <summary>The height of the highest platform at <paramref name="x"/> (none: minus infinity).</summary>
    static float Top(List<PlatformData> level, float x)
    {
        float top = float.NegativeInfinity;
        foreach (var p in level)
            for (int i = 0; i < p.points.Count; i++)
            {
                var a = p.points[i];
                var b = p.points[(i + 1) % p.points.Count];
                if (x < MathF.Min(a[0], b[0]) || x > MathF.Max(a[0], b[0])) continue;
                float y = a[0] == b[0] ? MathF.Max(a[1], b[1]) : a[1] + (b[1] - a[1]) * (x - a[0]) / (b[0] - a[0]);
                top = MathF.Max(top, y);
            }
        return top;
    }

    /// <summary>The share of the view that lies above every platform, sampled in columns.</summary>
    static double SkyShare(List<PlatformData> level, Vector2 centre, Vector2 half)
    {
        const int Columns = 64;
        double sky = 0;
        float bottom = centre.Y - half.Y, top = centre.Y + half.Y;
        for (int c = 0; c < Columns; c++)
        {
            float x = centre.X - half.X + (c + 0.5f) * 2f * half.X / Columns;
            sky += Math.Clamp((top - MathF.Max(Top(level, x), bottom)) / (top - bottom), 0f, 1f);
        }
        return sky / Columns;
    }
}
