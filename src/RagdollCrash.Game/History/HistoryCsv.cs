using System.Globalization;
using System.Text;

namespace RagdollCrash.Game.History;

/// <summary>Every run of the history as CSV (RFC 4180, invariant numbers): a row per run, oldest first,
/// with two columns per limb (its points and bones), the figure's limbs first.</summary>
public static class HistoryCsv
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    static readonly string[] Head =
    [
        "id", "played_at", "map", "vehicle", "pose", "pose_index", "power", "total", "coins",
        "damage_points", "air_points", "flip_points", "bone_points", "vehicle_points",
        "line_coins", "line_damage", "line_air", "line_flips", "line_bones", "line_vehicle",
        "bones", "air_time", "flips", "duration", "broken_parts", "replay", "level",
    ];

    /// <summary>Writes the runs; returns how many.</summary>
    public static int Write(IEnumerable<(long Id, RunRecord Run)> runs, TextWriter to)
    {
        var rows = runs.ToList();
        // The figure's limbs in its order, then any other limb a run names (an older figure's).
        var limbs = Rider.RiderTuning.Default.Limbs.Select(l => l.Name).ToList();
        foreach (var (_, run) in rows)
            foreach (var l in run.Limbs)
                if (!limbs.Contains(l.Limb)) limbs.Add(l.Limb);
        var head = Head.Concat(limbs.SelectMany(l => new[] { l + " points", l + " bones" }));
        to.Write(string.Join(",", head.Select(Field)));
        to.Write("\r\n");
        var line = new List<string>(Head.Length + limbs.Count * 2);
        foreach (var (id, r) in rows)
        {
            line.Clear();
            line.Add(id.ToString(inv));
            line.Add(r.PlayedAt.ToString(HistoryDatabase.TimeFormat, inv));
            line.Add(r.Map.ToString(inv));
            line.Add(r.Vehicle);
            line.Add(r.Pose);
            line.Add(r.PoseIndex.ToString(inv));
            line.Add(r.Power.ToString("R", inv));
            foreach (int n in new[] { r.Total, r.Coins, r.DamagePoints, r.AirPoints, r.FlipPoints, r.BonePoints, r.VehiclePoints }) line.Add(n.ToString(inv));
            for (int i = 0; i < 6; i++) line.Add(i < r.Lines.Count ? r.Lines[i] : "");
            line.Add(r.Bones.ToString(inv));
            line.Add(r.AirTime.ToString("R", inv));
            line.Add(r.Flips.ToString(inv));
            line.Add(r.Duration.ToString("R", inv));
            line.Add(string.Join("; ", r.BrokenParts));
            line.Add(r.Replay ?? "");
            line.Add(r.Level ?? "");
            foreach (var name in limbs)
            {
                var limb = r.Limbs.FirstOrDefault(l => l.Limb == name);
                line.Add(limb is null ? "" : limb.Points.ToString(inv));
                line.Add(limb is null ? "" : limb.Bones.ToString(inv));
            }
            to.Write(string.Join(",", line.Select(Field)));
            to.Write("\r\n");
        }
        return rows.Count;
    }

    /// <summary>A field as CSV has it: quoted (its quotes doubled) when it holds a comma, a quote or a line break.</summary>
    public static string Field(string value)
    {
        if (value.IndexOfAny([',', '"', '\r', '\n']) < 0) return value;
        var b = new StringBuilder(value.Length + 2);
        b.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
        return b.ToString();
    }
}
