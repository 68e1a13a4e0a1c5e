using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Tests.Replay;

/// <summary>
/// A run kept as a track: played once through the same game, it ends with the run's own bodies, and a
/// jump to any frame, backwards or forwards, shows what the run drew on that frame.
/// </summary>
public sealed class ReplayTrackTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData("JEEP", 2)]
    public void The_track_ends_with_the_runs_bodies_and_a_jump_shows_the_frame_as_it_was_drawn(string? vehicle, int map)
    {
        var (run, bodies, full) = PlayRun(vehicle, map);
        // What the played scene drew, on a few frames, read straight off its renderers and particles.
        var picks = new Dictionary<int, Drawn>();
        int[] wanted = [];
        var track = TrackBuild.Run(run, frame =>
        {
            if (frame == 0) wanted = [run.Frames.Count - 1, run.Frames.Count / 2, run.Frames.Count / 3, run.Frames.Count * 3 / 4];
            if (Array.IndexOf(wanted, frame) >= 0) picks[frame] = Drawn.Of(GameHost.Current!.CurrentScene!);
        });
        try
        {
            Assert.Equal((bodies, full), (track.EndBodies, track.EndFingerprint));
            Assert.Equal(run.Frames.Count, track.Frames);
            Assert.Contains(track.Marks, m => m.Kind == ReplayMarkKind.Launch);
            Assert.Equal(ReplayMarkKind.Rest, track.Marks[^1].Kind);

            // Back and forth: last, middle, a third, three quarters, the middle again, and the end, where
            // the run's own bodies lie.
            foreach (int frame in new[] { wanted[0], wanted[1], wanted[2], wanted[3], wanted[1], wanted[0] })
            {
                track.Show(frame);
                picks[frame].AssertShown(track, frame);
            }
        }
        finally { track.Close(); }
    }

    [Fact]
    public void A_bone_break_is_marked_on_the_frame_the_rider_counted_it()
    {
        var (run, _, _) = PlayRun(null, 0);
        var counts = new List<int>();
        var track = TrackBuild.Run(run, _ => counts.Add(RagdollCrash.Game.Run.PlayerControlManager.Instance.CurrentRider?.countTimeBone ?? 0));
        try
        {
            var breaks = track.Marks.Where(m => m.Kind == ReplayMarkKind.BoneBreak).Select(m => m.Frame).ToList();
            var expected = Enumerable.Range(1, counts.Count - 1).Where(f => counts[f] > counts[f - 1]).ToList();
            Assert.NotEmpty(expected);
            Assert.Equal(expected, breaks);
        }
        finally { track.Close(); }
    }

    /// <summary>A run played and recorded as a player would: its recording, and its bodies' hashes at the end.</summary>
    internal static (InputRecording Run, string Bodies, string Full) PlayRun(string? vehicle, int map, float power = 0.9f)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 5, Vehicle = vehicle, Map = map });
        host.Step(2);
        var result = new RunDriver(host).Launch(power);
        Assert.Equal("result", result.Outcome);
        var run = RunRecorder.Of(host).LastRun!;
        var bodies = RunFingerprint.OfWorld();
        var full = RunFingerprint.Full(host.CurrentScene);
        host.Shutdown();
        return (run, bodies, full);
    }

    /// <summary>What one frame drew: each renderer's place and whether it was drawn, and the live particles.</summary>
    sealed record Drawn(Dictionary<RenderComponent, (Vector2 At, float Rotation, bool Shown)> Renderers, List<Vector2> Particles)
    {
        public static Drawn Of(RagdollCrash.Engine.Scene.Scene scene)
        {
            var renderers = new Dictionary<RenderComponent, (Vector2, float, bool)>(ReferenceEqualityComparer.Instance);
            foreach (var r in scene.Renderers.Sorted)
                if (r is ShapeRenderer or TextRenderer) renderers[r] = (r.gameObject.position, r.gameObject.rotation, r.IsActiveAndEnabled);
            var particles = new List<Vector2>();
            foreach (ref readonly var p in scene.Particles.Particles)
                if (p.Alive) particles.Add(p.Position);
            return new Drawn(renderers, particles);
        }

        public void AssertShown(ReplayTrack track, int frame)
        {
            Assert.Equal(frame, track.Shown);
            int matched = 0;
            for (int i = 0; i < track.RendererCount; i++)
            {
                var r = track.Renderer(i);
                if (!Renderers.TryGetValue(r.Source, out var drawn)) continue;
                matched++;
                var copy = r.Copy!;
                Assert.True(drawn.Shown == copy.enabled, $"frame {frame}: {r.Source.gameObject.name} drawn {drawn.Shown}, shown {copy.enabled}");
                if (!drawn.Shown) continue;
                Assert.Equal(drawn.At, copy.gameObject.position);
                Assert.Equal(drawn.Rotation, copy.gameObject.rotation);
            }
            Assert.Equal(Renderers.Count, matched);
            var shown = new List<Vector2>();
            foreach (ref readonly var p in track.Particles)
                if (p.Alive) shown.Add(p.Position);
            Assert.Equal(Sorted(Particles), Sorted(shown));
        }

        static List<Vector2> Sorted(List<Vector2> points) => [.. points.OrderBy(p => p.X).ThenBy(p => p.Y)];
    }
}
