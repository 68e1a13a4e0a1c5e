using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

/// <summary>
/// Frames a list of targets (with horizontal and vertical influence; a new target is eased in over its
/// transition time) and drives the scene camera: it keeps the subject at a set share of the screen
/// height, looks ahead along its velocity, pulls out while it is fast and never lets any of its shapes
/// leave the view; what the subject rides and the level below and ahead of a flight are held in view
/// too, as far as a view twice the resting one allows. Everything is smoothed in real time, and nothing moves while the game is frozen
/// (time scale 0), so resuming does not jump.
/// </summary>
public sealed partial class CameraFollow : Component
{
    readonly List<Target> targets = new(4);

    /// <summary>How quickly the camera closes the gap, per second (higher is stiffer).</summary>
    public float smoothing { get; set; } = 6f;
    /// <summary>Where the camera looks relative to a subject at rest (fades out as it speeds up).</summary>
    public Vector2 offset { get; set; } = new(0f, 0.8f);
    /// <summary>The camera is kept above this height (so the ground is never the middle of the screen).</summary>
    public float minimumY { get; set; } = float.NegativeInfinity;
    /// <summary>A height that is kept at or below <see cref="floorLine"/> of the screen whatever the zoom.</summary>
    public float floorY { get; set; } = float.NegativeInfinity;
    /// <summary>Share of the screen height, from the bottom, above which <see cref="floorY"/> never shows.</summary>
    public float floorLine { get; set; } = 0.2f;

    /// <summary>The subject's standing height in metres; zero leaves the camera's size alone.</summary>
    public float subjectHeight { get; set; }
    /// <summary>Share of the screen height the subject fills at rest.</summary>
    public float screenShare { get; set; } = 0.25f;
    /// <summary>Seconds of travel the camera looks ahead along the subject's velocity.</summary>
    public float leadSeconds { get; set; } = 0.3f;
    /// <summary>The lead stays within this share of the view's half width and half height.</summary>
    public float maxLead { get; set; } = 0.4f;
    /// <summary>Speed (m/s) above which the camera starts to pull out.</summary>
    public float pullOutSpeed { get; set; } = 6f;
    /// <summary>Extra view size per m/s above <see cref="pullOutSpeed"/>, as a share of the resting size.</summary>
    public float pullOutPerSpeed { get; set; } = 0.035f;
    /// <summary>The view grows to at most this many times its resting size.</summary>
    public float maxPullOut { get; set; } = 1.6f;
    /// <summary>How quickly the zoom follows, per second, going out and coming back in.</summary>
    public float zoomOutRate { get; set; } = 3f;
    public float zoomInRate { get; set; } = 1.2f;
    /// <summary>The fastest the zoom changes, as a share of the view per second.</summary>
    public float maxZoomSpeed { get; set; } = 2.4f;
    /// <summary>Free space kept around the subject's shapes, as a share of the view's half height.</summary>
    public float margin { get; set; } = 0.1f;

    Vector2 basePosition;
    float baseSize;
    float neededSize;
    float sceneSize;
    Vector2 lead;
    bool placed;
    /// <summary>Seconds the follow has run, stopped while the game is frozen (drives target ease-ins).</summary>
    double followTime;

    public int TargetCount => targets.Count;

    /// <summary>The camera's size for a subject at rest (before pull-out and punch-in).</summary>
    public float RestingSize => subjectHeight > 0f ? subjectHeight / (2f * screenShare) : sceneSize;

    public void AddTarget(GameObject target, float horizontalInfluence, float verticalInfluence, float duration, Vector2 targetOffset = default)
    {
        // A figure's shapes are fixed once it is built: gather them now rather than every frame.
        var shapes = new List<ShapeRenderer>();
        target.GetComponentsInChildren(shapes);
        targets.Add(new Target(target, horizontalInfluence, verticalInfluence, duration, targetOffset, followTime, shapes));
    }

    public void RemoveAllTargets(float duration = 0f) => targets.Clear();

    public GameObject? FirstTarget => targets.Count > 0 ? targets[0].Object : null;

    /// <summary>Puts the camera on its goal at once (scene start, after a reset).</summary>
    public void Snap()
    {
        Place();
        var screen = Screen;
        baseSize = GoalSize(speed: 0f);
        lead = Vector2.Zero;
        if (TryFrame(screen, out var frame))
        {
            neededSize = NeededSize(frame.Min, frame.Max, screen);
            var ahead = Ahead(frame, screen, float.PositiveInfinity);
            baseSize = MathF.Max(MathF.Max(baseSize, neededSize), NeededSize(ahead.Min, ahead.Max, screen));
            basePosition = GoalPosition(frame, ahead, screen, baseSize);
        }
        Apply(Vector2.Zero, 1f);
    }

    protected internal override void Update()
    {
        Place();
        // Frozen (pause, result panel): hold still, so the view is where it was when play resumes.
        if (Clock.timeScale <= 0f) return;
        float dt = Clock.unscaledDeltaTime;
        followTime += dt;
        var screen = Screen;
        UpdatePunch(dt);
        if (!TryFrame(screen, out var frame))
        {
            Apply(ShakeOffset(), PunchFactor());
            return;
        }

        float speed = frame.Velocity.Length();
        neededSize = NeededSize(frame.Min, frame.Max, screen);
        var ahead = Ahead(frame, screen, dt);
        // Head smoothly for room to spare around a sprawling body, so the hard floor below rarely has
        // to jump the zoom (it does in narrow windows, where a flat body fills the width), and for the
        // place the flight is heading for, which only ever asks for as much as the widest view.
        float goalSize = MathF.Max(MathF.Max(GoalSize(speed), neededSize * 1.3f), NeededSize(ahead.Min, ahead.Max, screen));
        float zoomRate = goalSize > baseSize ? zoomOutRate : zoomInRate;
        float step = (goalSize - baseSize) * (1f - MathF.Exp(-zoomRate * dt));
        // However sudden the launch, the zoom moves at most this share of the view a second.
        float most = baseSize * maxZoomSpeed * dt;
        baseSize += Math.Clamp(step, -most, most);
        baseSize = MathF.Max(baseSize, neededSize);

        var wantedLead = frame.Velocity * leadSeconds;
        lead += (wantedLead - lead) * (1f - MathF.Exp(-3f * dt));

        var goal = GoalPosition(frame, ahead, screen, baseSize);
        basePosition += (goal - basePosition) * (1f - MathF.Exp(-smoothing * dt));
        // However the smoothing lags, no shape of the subject (nor what it rides) is let out of the view.
        basePosition = Keep(basePosition, frame.Min, frame.Max, screen, ShownSize());
        Apply(ShakeOffset(), PunchFactor());
    }

    Vector2 Screen => Scene.Host.ScreenSize;

    void Place()
    {
        if (placed) return;
        placed = true;
        basePosition = Scene.Camera.position;
        baseSize = sceneSize = Scene.Camera.orthographicSize;
    }

    void Apply(Vector2 shake, float punch)
    {
        var cam = Scene.Camera;
        cam.position = basePosition + shake * baseSize;
        cam.orthographicSize = MathF.Max(baseSize * punch, neededSize);
    }

    /// <summary>The size the view has with the punch-in, never too small to hold the subject.</summary>
    float ShownSize() => MathF.Max(baseSize * PunchFactor(), neededSize);

    float GoalSize(float speed)
    {
        float rest = RestingSize;
        // A window narrower than 16:9 sees less ahead of a flight, so it pulls out as much more as it is
        // narrower (up to twice), keeping the same room around a fast body.
        float narrow = Math.Clamp(Camera2D.Aspect(Screen) / (16f / 9f), 0.5f, 1f);
        float pull = 1f + MathF.Max(0f, speed - pullOutSpeed) * pullOutPerSpeed / narrow;
        return rest * Math.Clamp(pull, 1f, MathF.Max(1f, maxPullOut / narrow));
    }

    /// <summary>The smallest size that holds the subject's shapes with the margin on every side.</summary>
    float NeededSize(Vector2 min, Vector2 max, Vector2 screen)
    {
        var half = (max - min) * 0.5f;
        float aspect = Camera2D.Aspect(screen);
        float byHeight = half.Y / (1f - margin);
        float byWidth = half.X / aspect / (1f - margin / aspect);
        return MathF.Max(byHeight, byWidth) * 1.02f;
    }

    /// <summary>Where the camera heads: the subject with its lead, the way ahead (<paramref name="ahead"/>)
    /// in view as far as the size allows, the ground kept low on screen, and the subject in view whatever.</summary>
    Vector2 GoalPosition(in Framing f, (Vector2 Min, Vector2 Max) ahead, Vector2 screen, float size)
    {
        var halfView = new Vector2(size * Camera2D.Aspect(screen), size);
        float still = 1f - Math.Clamp(f.Velocity.Length() / pullOutSpeed, 0f, 1f);
        var look = offset * still + lead;
        look = Vector2.Clamp(look, -halfView * maxLead, halfView * maxLead);
        // The way ahead first, then the floor, so that looking for the level below never shows more of
        // what lies under the floor than the floor allows.
        var goal = Keep(f.Centre + look, ahead.Min, ahead.Max, screen, size);
        if (goal.Y < minimumY) goal.Y = minimumY;
        float floor = floorY + size * (1f - 2f * floorLine);
        if (goal.Y < floor) goal.Y = floor;
        return Keep(goal, f.Min, f.Max, screen, size);
    }

    /// <summary>Moves a camera centre just enough that the subject sits inside the view with the margin.</summary>
    Vector2 Keep(Vector2 centre, Vector2 min, Vector2 max, Vector2 screen, float size)
    {
        float m = size * margin;
        var halfView = new Vector2(size * Camera2D.Aspect(screen), size) - new Vector2(m);
        var lo = max - halfView;
        var hi = min + halfView;
        // A subject larger than the view (only for an instant, the size catches up) is centred.
        centre.X = lo.X <= hi.X ? Math.Clamp(centre.X, lo.X, hi.X) : (min.X + max.X) * 0.5f;
        centre.Y = lo.Y <= hi.Y ? Math.Clamp(centre.Y, lo.Y, hi.Y) : (min.Y + max.Y) * 0.5f;
        return centre;
    }

    /// <summary>The subject of this frame: the bounds of its settled targets' shapes (the ones still
    /// easing in are left out, so a new rider does not yank the view), its centre and its velocity.</summary>
    readonly record struct Framing(Vector2 Min, Vector2 Max, Vector2 Centre, Vector2 Velocity);

    bool TryFrame(Vector2 screen, out Framing frame)
    {
        frame = default;
        float wx = 0, wy = 0, wv = 0;
        Vector2 sum = default, velocity = default;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var from = basePosition;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!EngineObject.Alive(t.Object)) continue;
            float ease = t.Duration <= 0f ? 1f : (float)Math.Clamp((followTime - t.Added) / t.Duration, 0.0, 1.0);
            // Smoothstep, so an eased target starts and lands gently.
            ease = ease * ease * (3f - 2f * ease);
            // Frame the whole figure, not its root.
            var lo = new Vector2(float.PositiveInfinity);
            var hi = new Vector2(float.NegativeInfinity);
            ShapeRenderer.Cover(t.Shapes, ref lo, ref hi);
            var p = (lo.X <= hi.X ? (lo + hi) * 0.5f : t.Object.position) + t.Offset;
            if (ease >= 1f && lo.X <= hi.X)
            {
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
            var b = t.Object.Body;
            float w = MathF.Max(t.H, t.V);
            if (b is not null && !b.isKinematic) velocity += b.velocity * w;
            wv += w;
            sum.X += (p.X * ease + from.X * (1 - ease)) * t.H;
            sum.Y += (p.Y * ease + from.Y * (1 - ease)) * t.V;
            wx += t.H;
            wy += t.V;
        }
        if (wx <= 0f && wy <= 0f) return false;
        HoldCompanions(ref min, ref max, screen);
        var centre = new Vector2(wx > 0 ? sum.X / wx : from.X, wy > 0 ? sum.Y / wy : from.Y);
        // Nothing settled yet: nothing to keep in view but the point the camera is heading for.
        if (min.X > max.X) min = max = centre;
        frame = new Framing(min, max, centre, wv > 0f ? velocity / wv : Vector2.Zero);
        return true;
    }

    readonly record struct Target(GameObject Object, float H, float V, float Duration, Vector2 Offset, double Added, List<ShapeRenderer> Shapes);
}
