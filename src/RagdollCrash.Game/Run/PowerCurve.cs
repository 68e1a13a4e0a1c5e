namespace RagdollCrash.Game.Run;

/// <summary>
/// How the power bar's ratio becomes strength: the ratio raised to a tuning exponent. Above 1, a half
/// bar is weaker than half a full one, so that the bar's top end stands out from its middle; 1 is the
/// plain ratio; 0 gives full strength to any bar but an empty one, which stays none.
/// </summary>
public static class PowerCurve
{
    public static float Apply(float ratio, float exponent) => exponent == 1f || ratio <= 0f ? ratio : MathF.Pow(ratio, exponent);
}
