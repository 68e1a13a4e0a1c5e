using System.Collections;
using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Intro;

/// <summary>
/// The start scene's game speed: double speed until the crash reaches the check area, then almost
/// frozen (0.001), then a touch less frozen (0.002) once <see cref="duration"/> real seconds have passed,
/// with a camera shake and the start panel's entrance at the moment of the crash. Every frame is
/// simulated in about fifty physics steps whatever the speed.
/// </summary>
[SceneSingleton]
public sealed class SlowMotionIntro : Component
{
    /// <summary>The physics step is this share of the frame's game time: about fifty steps a frame.</summary>
    public const float StepShareOfFrame = 0.02f;
    /// <summary>The most physics steps the start scene takes in one frame: fifty a frame with room for a
    /// frame two and a half times as long as the one before (the step follows the last frame's length, so
    /// a slow frame lengthens the next step rather than piling up steps).</summary>
    public const int StepCap = 128;

    /// <summary>This scene's intro speed, or null.</summary>
    public static SlowMotionIntro? Instance => SceneRegistry.Get<SlowMotionIntro>();

    public bool slow;
    /// <summary>Real seconds from the crash to the second, slower speed; also the length of the shake.</summary>
    public float duration = 1f;
    /// <summary>How far the camera shakes, world units.</summary>
    public float magnitude = 0.1f;
    /// <summary>The start panel's entrance; none when null.</summary>
    public PanelAnimator? anim;
    bool locked;

    public bool Locked => locked;
    /// <summary>The camera shake is playing.</summary>
    public bool Shaking { get; private set; }

    protected override void Awake()
    {
        // The usual cap would cut every frame of the intro short, and drop what it did not step.
        Scene.Host.StepsPerFrameCap = StepCap;
    }

    protected override void Start() => slow = false;

    protected override void Update()
    {
        if (!BadLogic.pause) Clock.timeScale = slow ? 0.002f : locked ? 0.001f : 2f;
        // A frozen frame (a panel paused the game) has no length to take a step from: keep the last one,
        // or the first frame after it would ask for thousands of steps.
        if (Clock.deltaTime > 0f) Clock.fixedDeltaTime = Clock.deltaTime * StepShareOfFrame;
    }

    public void startSlow()
    {
        if (locked) return;
        locked = true;
        StartCoroutine(DelaySlow());
        StartCoroutine(Shake());
        anim?.SetTrigger("show");
    }

    IEnumerator DelaySlow()
    {
        yield return new WaitForSecondsRealtime(duration);
        if (slow) yield break;
        slow = true;
        if (anim is not null) anim.enabled = true;
    }

    // Real time: at the intro's time scale of 0.001 a shake in game time would last a thousand times longer.
    IEnumerator Shake()
    {
        var cam = Scene.Camera;
        var rest = cam.position;
        float elapsed = 0f;
        // The player's share of the shake; the random numbers are drawn all the same.
        float share = Settings.SettingsState.Of(Scene.Host).Camera.Shake / 100f;
        Shaking = true;
        while (elapsed < duration)
        {
            elapsed += Clock.unscaledDeltaTime;
            float q = duration > 0f ? elapsed / duration : 1f;
            // Full strength for three quarters of the time, fading over the last quarter.
            float damping = (1f - Math.Clamp(4f * q - 3f, 0f, 1f)) * share;
            var r = Scene.Random;
            cam.position = rest + new Vector2((2f * (float)r.NextDouble() - 1f) * magnitude * damping, (2f * (float)r.NextDouble() - 1f) * magnitude * damping);
            yield return null;
        }
        cam.position = rest;
        Shaking = false;
    }
}
