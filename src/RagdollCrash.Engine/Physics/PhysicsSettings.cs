namespace RagdollCrash.Engine.Physics;

/// <summary>
/// How hard the physics library works each step. <see cref="Legacy"/> is the library's own defaults
/// (8 velocity / 3 position iterations, every body swept for continuous collision), kept so that the
/// cheaper <see cref="Default"/> can be measured against it and old runs replayed. <see cref="ContactTriggers"/>
/// is what new runs are played with; a recording names its settings and replays with them.
/// </summary>
public sealed record PhysicsSettings
{
    public int VelocityIterations { get; init; } = 8;
    public int PositionIterations { get; init; } = 3;

    /// <summary>Continuous collision only for bodies that move more than this many metres in a step
    /// (linear speed × step); slower ones are left to the discrete contacts, which catch them long
    /// before they could pass through anything. Null sweeps every body, as the library does.</summary>
    public float? SweepAbove { get; init; }

    /// <summary>Fast bodies are swept by the world itself after the library's step, against the level
    /// (static and kinematic bodies) only, never against each other: a sweep that meets the level puts the
    /// body back where it first touches, its speed kept for the next step's contacts to stop. The library
    /// sweeps nothing then. False leaves the sweeps to the library, which sweeps a fast body against
    /// everything it meets, moving or not, and solves each meeting in a sub-step. Its sweeps make no
    /// garbage, but no preset has it: a full-power crash on foot breaks half as many bones again as with
    /// the library's sweeps and scores nearly twice as much, which would change every score.</summary>
    public bool SweepLevelOnly { get; init; }

    /// <summary>Trigger colliders are ordinary contacts to the library, switched off before its solver
    /// sees them, rather than its sensors: the library tests a sensor's overlap with a fresh copy of both
    /// shapes' vertices every step, while a contact's test makes none. An overlap begins and ends in the
    /// same part of the step either way; a trigger's overlap then wakes sleeping bodies as a touch does.</summary>
    public bool TriggersByContacts { get; init; }

    /// <summary>The library's defaults, as every world ran before the step was made cheaper.</summary>
    public static PhysicsSettings Legacy { get; } = new();

    /// <summary>What the game ran with before <see cref="ContactTriggers"/>: the library sweeps bodies above
    /// 0.3 m a step against everything they meet. Recordings that name it ("default") replay with it.</summary>
    public static PhysicsSettings Default { get; } = new() { VelocityIterations = 6, PositionIterations = 3, SweepAbove = 0.3f };

    /// <summary>What new runs are played with: <see cref="Default"/> with triggers met through contacts
    /// (<see cref="TriggersByContacts"/>), which makes the step's garbage go.</summary>
    public static PhysicsSettings ContactTriggers { get; } = Default with { TriggersByContacts = true };

    /// <summary>The settings of a run that does not name its own.</summary>
    public static PhysicsSettings ForNewRuns => ContactTriggers;

    /// <summary>"legacy", "default", "contact-triggers", or "V/P" or "V/P/SWEEP" (iterations, metres a step
    /// above which a body is swept), the latter optionally followed by "/level" (<see cref="SweepLevelOnly"/>)
    /// and "/triggers" (<see cref="TriggersByContacts"/>), as the command lines and recordings take them;
    /// null when the text is none of these.</summary>
    public static PhysicsSettings? Parse(string text)
    {
        if (text == "legacy") return Legacy;
        if (text == "default") return Default;
        if (text == ContactTriggersName) return ContactTriggers;
        var parts = text.Split('/');
        if (parts.Length is < 2 or > 5) return null;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out int v) || v < 1 || v > 100) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int p) || p < 1 || p > 100) return null;
        float? sweep = null;
        if (parts.Length >= 3)
        {
            if (!float.TryParse(parts[2], System.Globalization.NumberStyles.Float, inv, out float s) || !(s > 0f) || !float.IsFinite(s)) return null;
            sweep = s;
        }
        var flags = parts.Skip(3).ToList();
        bool level = flags.Remove("level"), triggers = flags.Remove("triggers");
        if (flags.Count > 0 || (parts.Length == 5 && parts[3] != "level")) return null;
        return new PhysicsSettings { VelocityIterations = v, PositionIterations = p, SweepAbove = sweep, SweepLevelOnly = level, TriggersByContacts = triggers };
    }

    const string ContactTriggersName = "contact-triggers";

    /// <summary>The text <see cref="Parse"/> reads back as these settings: "default", "legacy",
    /// "contact-triggers" or "V/P[/SWEEP[/level][/triggers]]".</summary>
    public string Name =>
        this == Default ? "default"
        : this == Legacy ? "legacy"
        : this == ContactTriggers ? ContactTriggersName
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{VelocityIterations}/{PositionIterations}")
            + (SweepAbove is float s ? "/" + s.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "")
            + (SweepAbove is not null && SweepLevelOnly ? "/level" : "")
            + (SweepAbove is not null && TriggersByContacts ? "/triggers" : "");

    public override string ToString() =>
        $"{VelocityIterations}/{PositionIterations} iterations, "
        + (SweepAbove is float s ? $"sweep above {s} m a step" + (SweepLevelOnly ? " against the level only" : "") : "sweep every body")
        + (TriggersByContacts ? ", triggers through contacts" : "");
}
