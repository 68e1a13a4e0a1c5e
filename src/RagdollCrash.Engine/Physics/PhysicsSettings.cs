namespace RagdollCrash.Engine.Physics;

/// <summary>
/// How hard the physics library works each step. <see cref="Legacy"/> is the library's own defaults
/// (8 velocity / 3 position iterations, every body swept for continuous collision), kept so that the
/// cheaper <see cref="Default"/> can be measured against it and old runs replayed.
/// </summary>
public sealed record PhysicsSettings
{
    public int VelocityIterations { get; init; } = 8;
    public int PositionIterations { get; init; } = 3;

    /// <summary>Continuous collision only for bodies that move more than this many metres in a step
    /// (linear speed × step); slower ones are left to the discrete contacts, which catch them long
    /// before they could pass through anything. Null sweeps every body, as the library does.</summary>
    public float? SweepAbove { get; init; }

    /// <summary>The library's defaults, as every world ran before the step was made cheaper.</summary>
    public static PhysicsSettings Legacy { get; } = new();

    /// <summary>What the game runs with.</summary>
    public static PhysicsSettings Default { get; } = new() { VelocityIterations = 6, PositionIterations = 3, SweepAbove = 0.3f };

    /// <summary>"legacy", "default", or "V/P" or "V/P/SWEEP" (iterations, metres a step above which a
    /// body is swept), as the command lines take them; null when the text is none of these.</summary>
    public static PhysicsSettings? Parse(string text)
    {
        if (text == "legacy") return Legacy;
        if (text == "default") return Default;
        var parts = text.Split('/');
        if (parts.Length is < 2 or > 3) return null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out int v) || v < 1 || v > 100) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int p) || p < 1 || p > 100) return null;
        float? sweep = null;
        if (parts.Length == 3)
        {
            if (!float.TryParse(parts[2], System.Globalization.NumberStyles.Float, inv, out float s) || !(s > 0f) || !float.IsFinite(s)) return null;
            sweep = s;
        }
        return new PhysicsSettings { VelocityIterations = v, PositionIterations = p, SweepAbove = sweep };
    }

    /// <summary>The text <see cref="Parse"/> reads back as these settings: "default", "legacy" or "V/P[/SWEEP]".</summary>
    public string Name =>
        this == Default ? "default"
        : this == Legacy ? "legacy"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{VelocityIterations}/{PositionIterations}") + (SweepAbove is float s ? "/" + s.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "");

    public override string ToString() =>
        $"{VelocityIterations}/{PositionIterations} iterations, " + (SweepAbove is float s ? $"sweep above {s} m a step" : "sweep every body");
}
