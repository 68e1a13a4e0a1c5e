using System.Numerics;
using Raylib_cs;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// Darkens the screen edges while the game runs in slow motion: a quick swell when slow motion starts
/// that settles to a faint rim, and a fade out when it ends.
/// </summary>
internal sealed class Vignette
{
    const float Peak = 0.75f, Rest = 0.35f, RiseSeconds = 0.12f, SettleSeconds = 0.6f, FadeSeconds = 0.3f;
    float strength;
    float slowFor;

    /// <summary>Current darkness at the edges, 0..1 (for tests and tuning).</summary>
    public float Strength => strength;

    public static bool IsSlowMotion(float timeScale) => timeScale > 0f && timeScale < 0.999f;

    public void Update(float timeScale, float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, 0.25f);
        if (IsSlowMotion(timeScale))
        {
            slowFor += realDelta;
            float target = slowFor < RiseSeconds ? Peak * slowFor / RiseSeconds
                : Rest + (Peak - Rest) * MathF.Exp(-(slowFor - RiseSeconds) / SettleSeconds);
            strength = MathF.Max(target, MathF.Min(strength, target + 0.05f));
        }
        else
        {
            slowFor = 0f;
            strength = MathF.Max(0f, strength - realDelta * Peak / FadeSeconds);
        }
    }

    public void Draw(DrawBatch batch, Vector2 screen, float timeScale, float realDelta)
    {
        Update(timeScale, realDelta);
        if (strength <= 0.003f) return;
        int w = (int)screen.X, h = (int)screen.Y;
        int bandX = (int)(w * 0.22f), bandY = (int)(h * 0.26f);
        var dark = new Color(0, 0, 0, (int)(200 * strength));
        var none = new Color(0, 0, 0, 0);
        batch.Gradient(0, 0, w, bandY, dark, none, none, dark);
        batch.Gradient(0, h - bandY, w, bandY, none, dark, dark, none);
        batch.Gradient(0, 0, bandX, h, dark, dark, none, none);
        batch.Gradient(w - bandX, 0, bandX, h, none, none, dark, dark);
    }
}
