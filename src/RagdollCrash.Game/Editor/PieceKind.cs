namespace RagdollCrash.Game.Editor;

/// <summary>The lists and single spots of a map file that the editor shows as pieces.</summary>
public enum PieceKind
{
    Platform,
    Hazard,
    /// <summary>A start pose's launch marker (<c>poses[i]</c>).</summary>
    Pose,
    /// <summary>An end area (<c>checkEnd[i]</c>).</summary>
    EndArea,
    /// <summary>Where vehicles start; index 0 only.</summary>
    VehicleSpawn,
    /// <summary>The camera tour's view; index 0 only.</summary>
    Tour,
}
