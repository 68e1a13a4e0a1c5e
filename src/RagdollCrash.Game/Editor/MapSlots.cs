/*
 * Turns a PieceRef into a place in the map: an index in one of four lists, or one of two nullable
 * single spots, the vehicle spawn and the tour. Count gives both shapes a common size, and Exists
 * and All build on it. Get, Set, Insert and Remove don't check the index themselves. Insert and
 * Remove shift the later pieces of a list, so a PieceRef kept across them may name a different
 * piece.
 */
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>Reads and writes a map's pieces by <see cref="PieceRef"/>, whatever list they live in.</summary>
public static class MapSlots
{
    /// <summary>
    /// A single spot counts as a list of zero or one, so with a tour set, Exists accepts index 0
    /// and refuses 1.
    /// </summary>
    public static int Count(MapData map, PieceKind kind) => kind switch
    {
        PieceKind.Platform => map.platforms.Count,
        PieceKind.Hazard => map.hazards.Count,
        PieceKind.Pose => map.poses.Count,
        PieceKind.EndArea => map.checkEnd.Count,
        PieceKind.VehicleSpawn => map.vehicleSpawn is null ? 0 : 1,
        _ => map.tour is null ? 0 : 1,
    };

    public static bool Exists(MapData map, PieceRef at) => at.Index >= 0 && at.Index < Count(map, at.Kind);

    /// <summary>Every piece of the map, in drawing order.</summary>
    public static IEnumerable<PieceRef> All(MapData map)
    {
        // Enum values come in ascending order, here the order PieceKind declares them, so
        // reordering that enum changes the drawing order.
        foreach (PieceKind kind in Enum.GetValues<PieceKind>())
            for (int i = 0; i < Count(map, kind); i++) yield return new PieceRef(kind, i);
    }

    /// <summary>The piece's record itself (a vehicle spawn is its <c>float[]</c>).</summary>
    public static object Get(MapData map, PieceRef at) => at.Kind switch
    {
        PieceKind.Platform => map.platforms[at.Index],
        PieceKind.Hazard => map.hazards[at.Index],
        PieceKind.Pose => map.poses[at.Index],
        PieceKind.EndArea => map.checkEnd[at.Index],
        PieceKind.VehicleSpawn => map.vehicleSpawn!,
        _ => map.tour!,
    };

    /// <summary>
    /// Stores the very object given, not a copy. Its type must match the kind, or the cast throws.
    /// </summary>
    public static void Set(MapData map, PieceRef at, object piece)
    {
        switch (at.Kind)
        {
            case PieceKind.Platform: map.platforms[at.Index] = (PlatformData)piece; break;
            case PieceKind.Hazard: map.hazards[at.Index] = (HazardData)piece; break;
            case PieceKind.Pose: map.poses[at.Index] = (PoseMarkerData)piece; break;
            case PieceKind.EndArea: map.checkEnd[at.Index] = (AreaData)piece; break;
            case PieceKind.VehicleSpawn: map.vehicleSpawn = (float[])piece; break;
            default: map.tour = (TourData)piece; break;
        }
    }

    /// <summary>
    /// An index equal to the list's count appends.
    /// </summary>
    public static void Insert(MapData map, PieceRef at, object piece)
    {
        switch (at.Kind)
        {
            case PieceKind.Platform: map.platforms.Insert(at.Index, (PlatformData)piece); break;
            case PieceKind.Hazard: map.hazards.Insert(at.Index, (HazardData)piece); break;
            case PieceKind.Pose: map.poses.Insert(at.Index, (PoseMarkerData)piece); break;
            case PieceKind.EndArea: map.checkEnd.Insert(at.Index, (AreaData)piece); break;
            // A single spot has no neighbours to shift, so inserting overwrites what is there.
            default: Set(map, at, piece); break;
        }
    }

    /// <summary>
    /// Take several pieces out of one list from the highest index down: removing 1 before 3 leaves
    /// the old 3 at 2.
    /// </summary>
    public static void Remove(MapData map, PieceRef at)
    {
        switch (at.Kind)
        {
            case PieceKind.Platform: map.platforms.RemoveAt(at.Index); break;
            case PieceKind.Hazard: map.hazards.RemoveAt(at.Index); break;
            case PieceKind.Pose: map.poses.RemoveAt(at.Index); break;
            case PieceKind.EndArea: map.checkEnd.RemoveAt(at.Index); break;
            case PieceKind.VehicleSpawn: map.vehicleSpawn = null; break;
            default: map.tour = null; break;
        }
    }

    /// <summary>A copy that shares no array with the piece, so that a command's record is never changed
    /// through the map.</summary>
    public static object Copy(object piece) => piece switch
    {
        PlatformData p => p.Copy(),
        HazardData h => h.Copy(),
        PoseMarkerData p => p.Copy(),
        AreaData a => a.Copy(),
        float[] f => (float[])f.Clone(),
        TourData t => t.Copy(),
        _ => throw new ArgumentException($"not a piece of a map: {piece.GetType().Name}", nameof(piece)),
    };
}
