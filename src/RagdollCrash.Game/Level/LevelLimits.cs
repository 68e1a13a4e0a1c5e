namespace RagdollCrash.Game.Level;

/// <summary>
/// What a map file may hold at most, so that a level stays playable and small. The shipped maps use a
/// fraction of each (30 platforms, 5 hazards, 4.5 KB, x within -300..400 m and y within -34..40 m); the
/// limits leave a player's level ample room while keeping a hostile file cheap to refuse.
/// </summary>
public static class LevelLimits
{
    /// <summary>Largest map file in bytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Most platforms (solid pieces) in one map.</summary>
    public const int MaxPlatforms = 200;

    /// <summary>Most end areas, and most start poses, in one map (the shipped maps have a few of each).</summary>
    public const int MaxMarkers = 100;

    /// <summary>Most hazards in one map.</summary>
    public const int MaxHazards = 50;

    /// <summary>Every point of the level lies within ±this many metres of the origin horizontally.</summary>
    public const float MaxExtentX = 1000f;

    /// <summary>Every point of the level lies within ±this many metres of the origin vertically.</summary>
    public const float MaxExtentY = 500f;

    /// <summary>Longest name of a map or of a piece, in characters.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Deepest nesting of lists and objects: a map nests five deep (a hazard's list of points).</summary>
    public const int MaxDepth = 8;

    /// <summary>Largest size of any number in the file: the shipped maps stay under 50 000 (a launch force).</summary>
    public const double MaxNumber = 1_000_000;

    /// <summary>What a name may not hold: a name is shown and may name a file, so no path pieces.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length > MaxNameLength) return $"longer than {MaxNameLength} characters";
        if (name.Any(c => c is '/' or '\\' or ':' || char.IsControl(c))) return "must not hold '/', '\\', ':' or control characters";
        if (name.Trim() is "." or "..") return "must not be '.' or '..'";
        return null;
    }
}
