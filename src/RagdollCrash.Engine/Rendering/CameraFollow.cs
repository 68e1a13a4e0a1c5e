using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

/// <summary>
/// Follows a list of targets with horizontal and vertical influence; a new target is eased in over its
/// transition time. Moves the scene camera every frame (smoothed) while enabled.
/// </summary>
public sealed class CameraFollow : Component
{
    readonly List<Target> targets = new(4);

    /// <summary>How quickly the camera closes the gap, per second (higher is stiffer).</summary>
    public float smoothing { get; set; } = 6f;
    public Vector2 offset { get; set; } = new(0f, 0.8f);
    /// <summary>The camera is kept above this height (so the ground is never the middle of the screen).</summary>
    public float minimumY { get; set; } = float.NegativeInfinity;

    public int TargetCount => targets.Count;

    public void AddTarget(GameObject target, float horizontalInfluence, float verticalInfluence, float duration, Vector2 targetOffset = default)
    {
        targets.Add(new Target(target, horizontalInfluence, verticalInfluence, duration, targetOffset, Clock.realtimeSinceStartup));
    }

    public void RemoveAllTargets(float duration = 0f) => targets.Clear();

    public GameObject? FirstTarget => targets.Count > 0 ? targets[0].Object : null;

    /// <summary>Puts the camera on its goal at once (scene start, after a reset).</summary>
    public void Snap()
    {
        if (TryGoal(out var goal)) Scene.Camera.position = goal;
    }

    protected internal override void Update()
    {
        if (!TryGoal(out var goal)) return;
        float dt = Clock.unscaledDeltaTime;
        float k = 1f - MathF.Exp(-smoothing * dt);
        var cam = Scene.Camera;
        cam.position += (goal - cam.position) * k;
    }

    bool TryGoal(out Vector2 goal)
    {
        goal = default;
        float wx = 0, wy = 0;
        Vector2 sum = default;
        var cam = Scene.Camera.position;
        double now = Clock.realtimeSinceStartup;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!EngineObject.Alive(t.Object)) continue;
            float ease = t.Duration <= 0f ? 1f : (float)Math.Clamp((now - t.Added) / t.Duration, 0.0, 1.0);
            var p = t.Object.position + t.Offset + offset;
            sum.X += p.X * t.H * ease + cam.X * t.H * (1 - ease);
            sum.Y += p.Y * t.V * ease + cam.Y * t.V * (1 - ease);
            wx += t.H;
            wy += t.V;
        }
        if (wx <= 0f && wy <= 0f) return false;
        goal = new Vector2(wx > 0 ? sum.X / wx : cam.X, wy > 0 ? sum.Y / wy : cam.Y);
        if (goal.Y < minimumY) goal.Y = minimumY;
        return true;
    }

    readonly record struct Target(GameObject Object, float H, float V, float Duration, Vector2 Offset, double Added);
}
