using System.Numerics;

namespace RagdollCrash.Engine.Rendering;

/// <summary>The hit reaction: a short shake and a punch-in that eases back, timed in real seconds so it
/// reads the same in slow motion.</summary>
public sealed partial class CameraFollow
{
    /// <summary>Seconds to reach the deepest punch-in, then to ease back out of it.</summary>
    public float punchInSeconds { get; set; } = 0.07f;
    public float punchOutSeconds { get; set; } = 0.55f;
    public float shakeSeconds { get; set; } = 0.35f;

    float punchAge = float.PositiveInfinity;
    float punchDepth;
    float shakeAmount;

    /// <summary>The depth and the shake of the last punch (shares of the view, as given to <see cref="Punch"/>).</summary>
    public float PunchDepth => punchDepth;
    public float ShakeAmount => shakeAmount;

    /// <summary>True while a punch-in or shake is still playing.</summary>
    public bool IsPunching => punchAge < MathF.Max(punchInSeconds + punchOutSeconds, shakeSeconds);

    /// <summary>
    /// Zooms in by <paramref name="depth"/> (a share of the view size) and shakes by
    /// <paramref name="shake"/> (a share of the view's half height); a punch during a punch keeps the
    /// stronger of the two, so a burst of breaks does not wind the view in further and further.
    /// </summary>
    public void Punch(float depth = 0.12f, float shake = 0.025f)
    {
        float shown = punchDepth * PunchEnvelope();
        float shownShake = shakeAmount * ShakeEnvelope();
        punchDepth = MathF.Max(depth, shown);
        shakeAmount = MathF.Max(shake, shownShake);
        // Start at the point of the rise that matches the depth already shown, so the zoom cannot step.
        punchAge = punchDepth > 0f ? shown / punchDepth * punchInSeconds : 0f;
    }

    void UpdatePunch(float dt)
    {
        if (!float.IsFinite(punchAge)) return;
        punchAge += dt;
        if (!IsPunching) punchAge = float.PositiveInfinity;
    }

    float PunchEnvelope()
    {
        if (!float.IsFinite(punchAge)) return 0f;
        if (punchAge < punchInSeconds) return punchAge / punchInSeconds;
        float t = (punchAge - punchInSeconds) / punchOutSeconds;
        if (t >= 1f) return 0f;
        // Ease out: quick at first, settling gently at the resting zoom.
        float u = 1f - t;
        return u * u * (3f - 2f * u);
    }

    float ShakeEnvelope()
    {
        if (!float.IsFinite(punchAge) || punchAge >= shakeSeconds) return 0f;
        float u = 1f - punchAge / shakeSeconds;
        return u * u;
    }

    /// <summary>The size factor of the punch-in now (1 at rest, below 1 while punched in).</summary>
    float PunchFactor() => 1f - punchDepth * PunchEnvelope();

    /// <summary>The shake now, in view half-heights. Sums of unrelated sines rather than the scene's
    /// random source, so the look of a hit never draws from the numbers the game plays with.</summary>
    Vector2 ShakeOffset()
    {
        float e = ShakeEnvelope();
        if (e <= 0f) return Vector2.Zero;
        float t = punchAge;
        float x = MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 113f + 1.3f) * 0.4f;
        float y = MathF.Sin(t * 89f + 0.7f) * 0.6f + MathF.Sin(t * 127f + 2.1f) * 0.4f;
        return new Vector2(x, y) * (shakeAmount * e);
    }
}
