using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// Plays a recording once, headless, on a host of its own (the same game the command line's replay
/// runs), and keeps what every frame drew as a <see cref="ReplayTrack"/>. The host runs on the calling
/// thread: making it shuts down any other host of that thread, so <see cref="TrackBuild"/> gives it a
/// thread of its own.
/// </summary>
public static class TrackRecorder
{
    const string ViewScene = "replay view";

    /// <summary>Builds the track of <paramref name="recording"/>, which <see cref="RecordingSetup.Problem"/>
    /// must have passed. <paramref name="progress"/> hears the frames played of the total;
    /// <paramref name="afterFrame"/> hears each frame kept, with the playing host current.</summary>
    public static ReplayTrack Build(InputRecording recording, Action<int, int>? progress = null, Action<int>? afterFrame = null, Level.UserLevel? level = null)
    {
        var audio = new TrackAudio();
        var host = RagdollGame.CreateHost(RecordingSetup.ReplayOptions(recording, level) with { Audio = audio });
        var state = new Capture(host, recording.Frames.Count);
        int frame = 0;
        recording.PlayInto(host, () => host.CurrentScene is null || host.QuitRequested, () =>
        {
            state.Keep(frame, recording.Frames[frame].Seconds);
            afterFrame?.Invoke(frame);
            frame++;
            audio.Frame = frame;
            if ((frame & 63) == 0) progress?.Invoke(frame, recording.Frames.Count);
        });
        int frames = Math.Max(1, frame);
        if (frame == 0) state.Keep(0, 0f);
        state.Marks.Add(new ReplayMark(ReplayMarkKind.Rest, frames - 1));
        string bodies = RunFingerprint.Of(host.CurrentScene);
        string full = RunFingerprint.Full(host.CurrentScene);
        var score = host.CurrentScene?.GetRegistered<ScoreManager>();
        var lastCamera = host.CurrentScene?.Camera;
        state.Finish(frames);

        // The copies go into a scene of their own on the same host: the played scene, its physics world
        // and its scripts are let go of, and nothing of the game runs while the replay is watched.
        Scene? view = null;
        host.RegisterScene(ViewScene, s =>
        {
            view = s;
            if (lastCamera is not null)
            {
                s.Camera.background = lastCamera.background;
                s.Camera.skyTop = lastCamera.skyTop;
            }
            foreach (var r in state.Renderers) r.Build(s, state.Texts);
        });
        host.LoadScene(ViewScene);
        if (host.CurrentScene is not null && view is null) host.Frame(0f);
        var track = new ReplayTrack(host, view!, state.Renderers, state.Camera, state.Particles, state.Texts,
            state.EffectSteps[..frames], state.TimeScales[..frames], state.RealEnds[..frames], [.. audio.Sounds], [.. state.Marks])
        {
            Loops = [.. audio.Loops],
            EndBodies = bodies,
            EndFingerprint = full,
            Score = score?.curScore ?? 0,
            Total = score?.TotalScore ?? 0,
            Map = recording.Map,
        };
        track.Show(track.FirstFrame);
        return track;
    }

    /// <summary>What is kept while the recording plays.</summary>
    sealed class Capture(GameHost host, int capacity)
    {
        public readonly List<TrackedRenderer> Renderers = new();
        public readonly TrackChannel[] Camera = [new(0f), new(0f), new(6f)];
        public readonly ParticleTrack Particles = new();
        public readonly ReplayTexts Texts = new();
        public readonly List<ReplayMark> Marks = new();
        public float[] EffectSteps = new float[Math.Max(1, capacity)];
        public float[] TimeScales = new float[Math.Max(1, capacity)];
        public double[] RealEnds = new double[Math.Max(1, capacity)];
        readonly HashSet<RenderComponent> known = new(ReferenceEqualityComparer.Instance);
        readonly float[] scratch = new float[8];
        double real;
        bool playing;
        int bones;
        Scene? scene;
        bool firstCamera = true;

        public void Keep(int frame, float seconds)
        {
            var now = host.CurrentScene;
            if (now is null) return;
            if (!ReferenceEquals(now, scene))
            {
                scene = now;
                known.Clear();
            }
            var list = now.Renderers.Sorted;
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r is not (ShapeRenderer or TextRenderer) || !known.Add(r)) continue;
                Renderers.Add(new TrackedRenderer(r, frame, Texts));
            }
            for (int i = 0; i < Renderers.Count; i++) Renderers[i].Capture(frame, scratch, Texts);
            var cam = now.Camera;
            if (firstCamera)
            {
                // The camera's first place is its value before any frame, so it keeps no array while still.
                Camera[0] = new TrackChannel(cam.position.X);
                Camera[1] = new TrackChannel(cam.position.Y);
                Camera[2] = new TrackChannel(cam.orthographicSize);
                firstCamera = false;
            }
            Camera[0].Write(frame, cam.position.X);
            Camera[1].Write(frame, cam.position.Y);
            Camera[2].Write(frame, cam.orthographicSize);
            Particles.Capture(frame, now.Particles);
            Grow(frame);
            EffectSteps[frame] = now.Particles.realTime ? host.Clock.unscaledDeltaTime : host.Clock.deltaTime;
            TimeScales[frame] = host.Clock.timeScale;
            real += seconds;
            RealEnds[frame] = real;

            bool nowPlaying = BadLogic.playing;
            if (nowPlaying && !playing) Marks.Add(new ReplayMark(ReplayMarkKind.Launch, frame));
            playing = nowPlaying;
            int broken = now.GetRegistered<PlayerControlManager>()?.CurrentRider?.countTimeBone ?? 0;
            if (broken > bones) Marks.Add(new ReplayMark(ReplayMarkKind.BoneBreak, frame));
            bones = broken;
        }

        void Grow(int frame)
        {
            if (frame < RealEnds.Length) return;
            int size = Math.Max(frame + 1, RealEnds.Length * 2);
            Array.Resize(ref EffectSteps, size);
            Array.Resize(ref TimeScales, size);
            Array.Resize(ref RealEnds, size);
        }

        public void Finish(int frames)
        {
            foreach (var r in Renderers) r.Trim();
            foreach (var c in Camera) c.Trim();
            Particles.Finish(frames);
        }
    }
}
