using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Camera;

/// <summary>
/// The camera looks for the level below and ahead of a flight with its own cheap queries (colliders picked
/// by box, no ray through the rider's limbs). They must give what the physics world's raycast and line
/// test give, to the bit, in the middle of real crashes: rider, vehicle, arrows and meteors about.
/// </summary>
public sealed class CameraGroundQueryTests
{
    [Theory]
    [InlineData(0, null)]
    [InlineData(10, "Bulldozers")]
    [InlineData(4, "TRUCK")]
    public void The_cameras_ground_queries_match_the_physics_worlds_during_a_crash(int map, string? vehicle)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Map = map, Vehicle = vehicle });
        host.Step(2);
        var run = new RunDriver(host);
        if (vehicle is null) run.SelectPose(0); else run.SelectSeatPose(0);
        var follow = CameraRig.Follow(host);
        var physics = host.CurrentScene!.Physics;
        var rider = PlayerControlManager.Instance.CurrentRider!;
        run.Charge(1f);
        var random = new Random(7);
        int rays = 0, hits = 0, lines = 0, crossing = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            host.Frame();
            if (frame % 5 != 0) continue;
            var centre = rider.gameObject.position;
            for (int k = 0; k < 12; k++)
            {
                // From the rider's middle (among its limbs) and from around it, in every direction.
                var from = centre + (k == 0 ? Vector2.Zero : new Vector2(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f));
                float a = random.NextSingle() * MathF.Tau;
                var dir = k == 0 ? -Vector2.UnitY : new Vector2(MathF.Cos(a), MathF.Sin(a));
                float distance = k == 0 ? 30f : 0.5f + random.NextSingle() * 20f;
                var theirs = physics.Raycast(from, dir, distance, follow.groundMask);
                var ours = follow.GroundAlong(from, dir, distance);
                Assert.Equal(theirs.Hit, ours.Hit);
                if (theirs.Hit) Assert.Equal(theirs.point, ours.Point);
                rays++;
                if (ours.Hit) hits++;

                var to = from + dir * distance * 0.25f;
                bool line = physics.LineHits(from, to, follow.groundMask);
                Assert.True(!line || follow.MayMeetGround(from, to), $"a segment that crosses the level was taken for clear at frame {frame}");
                lines++;
                if (line) crossing++;
            }
        }
        // The check is worth something only if both kinds of answer came up often.
        Assert.InRange(hits, rays / 10, rays - rays / 10);
        Assert.True(crossing > lines / 20, $"only {crossing} of {lines} segments crossed the level");
    }
}
