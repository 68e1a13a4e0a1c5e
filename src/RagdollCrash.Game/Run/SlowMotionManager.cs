using System.Collections;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;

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
    WaitForSecondsRealtime? window;

    public bool IsSlow => slowOnHit;

    protected override void Start()
    {
        window = new WaitForSecondsRealtime(realtimeCDOnHit);
    }

    public void _SlowOnHit()
    {
        countSlowOnHit += 1;
        if (slowOnHit) return;
        countSlowOnHitLate = countSlowOnHit;
        slowOnHit = true;
        StartCoroutine(CoolDown());
    }

    IEnumerator CoolDown()
    {
        while (true)
        {
            if (window is null || window.Seconds != realtimeCDOnHit) window = new WaitForSecondsRealtime(realtimeCDOnHit);
            yield return window;
            if (countSlowOnHitLate == countSlowOnHit)
            {
                countSlowOnHit = 0;
                countSlowOnHitLate = 0;
                slowOnHit = false;
                yield break;
            }
            countSlowOnHitLate = countSlowOnHit;
        }
    }

    protected override void Update()
    {
        if (BadLogic.pause) return;
        Clock.timeScale = slowOnHit ? timeSacleOnHit : timeScale;
        Clock.fixedDeltaTime = Clock.timeScale * 0.02f;
    }
}
