using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>
/// Owns the game speed: normal, or slow motion after a bone break until a whole cool-down window of
/// real time passes without a new request. The physics step follows the time scale.
/// </summary>
[SceneSingleton]
public sealed class SlowMotionManager : Component
{
    /// <summary>This scene's SlowMotionManager; null once it is destroyed or its scene unloaded.</summary>
    public static SlowMotionManager Instance => SceneRegistry.Get<SlowMotionManager>()!;

    int countSlowOnHitLate;
    int countSlowOnHit;
    bool slowOnHit;
    /// <summary>Length of one cool-down window, real seconds.</summary>
    public float realtimeCDOnHit = 1f;
    /// <summary>Time scale during slow motion.</summary>
    public float timeSacleOnHit = 0.25f;
    /// <summary>Normal time scale.</summary>
    public float timeScale = 1f;
    /// <summary>Real time at which the current cool-down window ends.</summary>
    double windowEndsAt;

    public bool IsSlow => slowOnHit;

    public void _SlowOnHit()
    {
        countSlowOnHit += 1;
        if (slowOnHit) return;
        countSlowOnHitLate = countSlowOnHit;
        slowOnHit = true;
        windowEndsAt = Clock.realtimeSinceStartup + realtimeCDOnHit;
    }

    protected override void Update()
    {
        if (!BadLogic.pause)
        {
            Clock.timeScale = slowOnHit ? timeSacleOnHit : timeScale;
            Clock.fixedDeltaTime = Clock.timeScale * 0.02f;
        }
        // The cool-down is a timer rather than a routine so that a bone break makes no garbage; it
        // counts real time while a panel has the game frozen, and is judged after the speed is set,
        // as the routine was.
        if (slowOnHit && Clock.realtimeSinceStartup >= windowEndsAt) CoolDown();
    }

    void CoolDown()
    {
        if (countSlowOnHitLate == countSlowOnHit)
        {
            countSlowOnHit = 0;
            countSlowOnHitLate = 0;
            slowOnHit = false;
            return;
        }
        countSlowOnHitLate = countSlowOnHit;
        windowEndsAt = Clock.realtimeSinceStartup + realtimeCDOnHit;
    }

    /// <summary>Back to normal speed at once (the reset of a run: the next run's power bar must not sweep
    /// in the last run's slow motion).</summary>
    public void StopSlow()
    {
        countSlowOnHit = 0;
        countSlowOnHitLate = 0;
        slowOnHit = false;
    }
}
