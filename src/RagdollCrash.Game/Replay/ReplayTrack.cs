using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// A run played once and kept as what was drawn, frame by frame: every shape's and text's place and
/// looks, the camera, the effects' and sounds' events, and the marks of the run. Showing a frame reads
/// the track into the replay's own scene; nothing is simulated again, so a jump anywhere, backwards
/// too, costs the same as the next frame.
/// </summary>
public sealed class ReplayTrack
{
    readonly List<TrackedRenderer> renderers;
    readonly TrackChannel[] camera;
    readonly ParticleTrack particles;
    readonly ReplayTexts texts;
    readonly float[] effectSteps;
    readonly float[] timeScales;
    readonly double[] realEnds;
    readonly GameHost host;

    internal ReplayTrack(GameHost host, Scene view, List<TrackedRenderer> renderers, TrackChannel[] camera, ParticleTrack particles, ReplayTexts texts,
        float[] effectSteps, float[] timeScales, double[] realEnds, ReplaySound[] sounds, ReplayMark[] marks)
    {
        this.host = host;
        View = view;
        this.renderers = renderers;
        this.camera = camera;
        this.particles = particles;
        this.texts = texts;
        this.effectSteps = effectSteps;
        this.timeScales = timeScales;
        this.realEnds = realEnds;
        Sounds = sounds;
        Marks = marks;
        int launch = -1;
        foreach (var m in marks) if (m.Kind == ReplayMarkKind.Launch) launch = m.Frame;
        // From just before the last launch: the wait in the pose is not part of the crash.
        FirstFrame = launch < 0 ? 0 : Math.Max(0, launch - LeadFrames);
    }

    /// <summary>Frames shown before the launch, so the throw itself is seen.</summary>
    public const int LeadFrames = 30;

    /// <summary>The replay's own scene: the copies of the run's shapes, its camera, no physics.</summary>
    public Scene View { get; }
    public int Frames => realEnds.Length;
    /// <summary>The first frame of the scrub bar and of playback.</summary>
    public int FirstFrame { get; }
    public int LastFrame => Frames - 1;
    public IReadOnlyList<ReplaySound> Sounds { get; }
    public IReadOnlyList<ReplayMark> Marks { get; }
    /// <summary>The changes of the run's looping sounds, in frame order.</summary>
    public IReadOnlyList<ReplayLoopChange> Loops { get; init; } = [];
    /// <summary>The hash of every body of the world at the end of the run, as <see cref="RunFingerprint.Of"/> gives it.</summary>
    public string EndBodies { get; init; } = "";
    /// <summary>The fuller hash of <see cref="RunFingerprint.Full"/> at the end of the run.</summary>
    public string EndFingerprint { get; init; } = "";
    /// <summary>The run's damage points and, when it ended on the result panel, its total.</summary>
    public int Score { get; init; }
    public int Total { get; init; }
    /// <summary>The map the run was played on.</summary>
    public int Map { get; init; }
    internal int RendererCount => renderers.Count;
    internal TrackedRenderer Renderer(int i) => renderers[i];

    /// <summary>Bytes the track holds for its frames and events (the copies in <see cref="View"/> aside).</summary>
    public long Bytes
    {
        get
        {
            long n = (effectSteps.Length + timeScales.Length) * sizeof(float) + realEnds.Length * sizeof(double);
            foreach (var r in renderers) n += r.Bytes;
            foreach (var c in camera) n += c.Bytes;
            n += particles.Bytes + texts.Bytes + Sounds.Count * 32L + Loops.Count * 32L;
            return n;
        }
    }

    /// <summary>Real seconds from the start of the recording to the end of <paramref name="frame"/>.</summary>
    public double RealTime(int frame) => realEnds[Math.Clamp(frame, 0, LastFrame)];

    /// <summary>The frame being shown <paramref name="seconds"/> of real time into the recording, with how
    /// far it is towards the next one.</summary>
    public double FrameAt(double seconds)
    {
        int i = Array.BinarySearch(realEnds, seconds);
        if (i >= 0) return i;
        // The first frame that ends later: the one before it is on screen.
        i = ~i;
        if (i == 0) return 0;
        if (i >= Frames) return LastFrame;
        double a = realEnds[i - 1], b = realEnds[i];
        return i - 1 + (seconds - a) / (b - a);
    }

    /// <summary>The game's time scale at the frame (slow motion below 1).</summary>
    public float TimeScale(int frame) => timeScales[Math.Clamp(frame, 0, LastFrame)];

    /// <summary>Puts the replay's scene as it was drawn at <paramref name="position"/> (a frame number;
    /// between two frames the shapes and effects are drawn part of the way).</summary>
    public void Show(double position)
    {
        position = Math.Clamp(position, 0, LastFrame);
        int frame = (int)position;
        float t = (float)(position - frame);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Show(frame, t, LastFrame, texts);
        int next = Math.Min(frame + 1, LastFrame);
        var cam = View.Camera;
        cam.position = new Vector2(Lerp(camera[0], frame, next, t), Lerp(camera[1], frame, next, t));
        cam.orthographicSize = Lerp(camera[2], frame, next, t);
        Shown = frame;
        ShownT = t;
    }

    /// <summary>The frame <see cref="Show"/> last put up, and how far past it.</summary>
    public int Shown { get; private set; }
    public float ShownT { get; private set; }

    /// <summary>The effects' particles of the frame last shown.</summary>
    public ReadOnlySpan<Particle> Particles => particles.At(Shown, ShownT, effectSteps);

    /// <summary>The camera of the run at the frame: centre and half-height.</summary>
    public (Vector2 Centre, float Size) CameraAt(int frame) => (new Vector2(camera[0].At(frame), camera[1].At(frame)), camera[2].At(frame));

    /// <summary>Lets go of the host that played the run.</summary>
    public void Close() => host.Shutdown();

    static float Lerp(TrackChannel c, int a, int b, float t)
    {
        float x = c.At(a);
        return t == 0f ? x : x + (c.At(b) - x) * t;
    }
}
