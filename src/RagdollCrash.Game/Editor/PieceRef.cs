using System.Text.RegularExpressions;

namespace RagdollCrash.Game.Editor;

/// <summary>One piece of the level being edited: its list and its place in the list.</summary>
public readonly partial record struct PieceRef(PieceKind Kind, int Index)
{
    /// <summary>The piece a field of the map file belongs to ("hazards[2].at" is hazard 2), or null when
    /// the field is the map's own (name, gravity, colours).</summary>
    public static PieceRef? FromField(string field)
    {
        var m = ListField().Match(field);
        if (m.Success)
        {
            var kind = m.Groups[1].Value switch
            {
                "platforms" => PieceKind.Platform,
                "hazards" => PieceKind.Hazard,
                "poses" => PieceKind.Pose,
                _ => PieceKind.EndArea,
            };
            return int.TryParse(m.Groups[2].Value, out int i) ? new PieceRef(kind, i) : null;
        }
        if (field.StartsWith("vehicleSpawn", StringComparison.Ordinal)) return new PieceRef(PieceKind.VehicleSpawn, 0);
        if (field.StartsWith("tour", StringComparison.Ordinal)) return new PieceRef(PieceKind.Tour, 0);
        return null;
    }

    [GeneratedRegex(@"^(platforms|hazards|poses|checkEnd)\[(\d+)\]")]
    private static partial Regex ListField();
}
