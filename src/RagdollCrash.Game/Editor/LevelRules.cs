using System.Numerics;
using System.Text;
using RagdollCrash.Game.Level;
using static RagdollCrash.Game.Level.LevelLimits;

namespace RagdollCrash.Game.Editor;

/// <summary>What the editor refuses, in the words it shows: going past <see cref="LevelLimits"/>, and
/// deleting what a level cannot be played without.</summary>
public static class LevelRules
{
    public static readonly string ExtentMessage =
        $"Too far out: every piece stays within {MaxExtentX:0} m left and right of the middle and {MaxExtentY:0} m up and down, so that the camera and the physics keep up.";

    public static bool OutOfExtent(Vector2 p) => !(MathF.Abs(p.X) <= MaxExtentX && MathF.Abs(p.Y) <= MaxExtentY);

    /// <summary>The first limit the level breaks, as the editor says it; null when it keeps them all.</summary>
    public static string? LimitProblem(MapData map)
    {
        if (map.platforms.Count > MaxPlatforms) return $"Too many platforms: a level holds at most {MaxPlatforms}, so that it plays smoothly and loads quickly.";
        if (map.hazards.Count > MaxHazards) return $"Too many hazards: a level holds at most {MaxHazards}, so that a run stays playable.";
        if (map.name.Length > MaxNameLength || map.platforms.Exists(p => p.name.Length > MaxNameLength))
            return $"Name too long: at most {MaxNameLength} characters, so that it fits the map list.";
        foreach (var p in MapSlots.All(map))
            if (PieceGeometry.Reach(MapSlots.Get(map, p)).Any(OutOfExtent)) return ExtentMessage;
        int bytes = Encoding.UTF8.GetByteCount(LevelFiles.Serialize(map));
        if (bytes > MaxFileBytes) return $"Too big: the level's file would be {bytes / 1024} KB and may be at most {MaxFileBytes / 1024} KB, so that it loads quickly and can be shared.";
        return null;
    }

    /// <summary>Why the pieces cannot all go, or null when they can.</summary>
    public static string? DeleteProblem(MapData map, IReadOnlyCollection<PieceRef> gone)
    {
        int Left(PieceKind kind) => MapSlots.Count(map, kind) - gone.Count(p => p.Kind == kind);
        if (gone.Any(p => p.Kind == PieceKind.Tour)) return "The camera tour stays: move or resize it instead.";
        if (Left(PieceKind.Platform) < 1) return "A level needs at least one platform.";
        if (Left(PieceKind.EndArea) < 1) return "A level needs at least one end area, where a landed rider settles.";
        foreach (var name in gone.Where(p => p.Kind == PieceKind.Pose).Select(p => map.poses[p.Index].pose).Distinct())
            if (map.poses.Where((p, i) => p.pose == name && !gone.Contains(new PieceRef(PieceKind.Pose, i))).Count() == 0)
                return $"A level needs a start for every pose: this is the last {name}.";
        return null;
    }
}
