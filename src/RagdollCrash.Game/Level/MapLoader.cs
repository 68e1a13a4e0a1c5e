using System.Reflection;
using System.Text.Json;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Content;

namespace RagdollCrash.Game.Level;

/// <summary>A map file that cannot be used: the message names the file and the field.</summary>
public sealed class MapFormatException(string message) : Exception(message);

/// <summary>Reads and checks the map files shipped inside the game.</summary>
public static class MapLoader
{
    /// <summary>Every embedded map, by map number.</summary>
    public static IReadOnlyList<MapData> LoadAll()
    {
        var asm = typeof(MapLoader).Assembly;
        var maps = new List<MapData>();
        foreach (var res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("content/maps/", StringComparison.Ordinal) || !res.EndsWith(".json", StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s);
            maps.Add(Parse(r.ReadToEnd(), res));
        }
        maps.Sort((a, b) => a.number.CompareTo(b.number));
        return maps;
    }

    public static MapData Load(int number)
    {
        foreach (var m in LoadAll()) if (m.number == number) return m;
        throw new MapFormatException($"no map with number {number}");
    }

    /// <summary>Parses and validates one map file's text.</summary>
    public static MapData Parse(string json, string file)
    {
        MapData? map;
        try
        {
            map = JsonSerializer.Deserialize(json, MapJsonContext.Default.MapData);
        }
        catch (JsonException e)
        {
            throw new MapFormatException($"{file}: not valid JSON ({e.Message})");
        }
        if (map is null) throw new MapFormatException($"{file}: empty map file");
        Validate(map, file);
        return map;
    }

    static void Validate(MapData m, string file)
    {
        void Fail(string field, string why) => throw new MapFormatException($"{file}: {field}: {why}");
        if (string.IsNullOrWhiteSpace(m.name)) Fail("name", "missing");
        foreach (var (field, value) in new[] { ("skyTop", m.skyTop), ("skyBottom", m.skyBottom), ("groundColor", m.groundColor), ("groundTop", m.groundTop), ("groundOutline", m.groundOutline), ("buildingColor", m.buildingColor), ("buildingTop", m.buildingTop), ("buildingOutline", m.buildingOutline) })
        {
            try { Color32.Hex(value); }
            catch (FormatException e) { Fail(field, e.Message); }
        }
        if (m.platforms.Count == 0) Fail("platforms", "a map needs at least one platform");
        for (int i = 0; i < m.platforms.Count; i++)
        {
            var p = m.platforms[i];
            if (p.points.Count is < 3 or > 8) Fail($"platforms[{i}].points", $"needs 3 to 8 points, has {p.points.Count}");
            for (int k = 0; k < p.points.Count; k++)
                if (p.points[k] is not { Length: 2 } pt || !float.IsFinite(pt[0]) || !float.IsFinite(pt[1])) Fail($"platforms[{i}].points[{k}]", "must be [x, y]");
            if (!Polygons.IsConvex(p.points)) Fail($"platforms[{i}].points", "must form a convex polygon");
            if (p.style is not ("ground" or "building")) Fail($"platforms[{i}].style", $"'{p.style}' is neither \"ground\" nor \"building\"");
        }
        for (int i = 0; i < m.checkEnd.Count; i++)
            if (!(m.checkEnd[i].w > 0 && m.checkEnd[i].h > 0)) Fail($"checkEnd[{i}]", "width and height must be positive");
        if (m.poses.Count == 0) Fail("poses", "a map needs at least one start pose");
        for (int i = 0; i < m.poses.Count; i++) ValidatePose(m.poses[i], $"poses[{i}]", Fail);
        if (m.fakePose is not null) ValidatePose(m.fakePose, "fakePose", Fail);
        if (m.pointLevel <= 0) Fail("pointLevel", "must be positive");
    }

    static void ValidatePose(PoseMarkerData p, string field, Action<string, string> fail)
    {
        if (Array.Find(RiderTuning.Poses, d => d.Name == p.pose) is null) fail($"{field}.pose", $"unknown pose '{p.pose}'");
        if (p.ground is not { Length: 2 }) fail($"{field}.ground", "must be [x, y]");
        if (p.toward is not { Length: 2 } || (p.toward[0] == 0 && p.toward[1] == 0)) fail($"{field}.toward", "must be a non-zero [x, y]");
        if (!(p.power >= 0) || !float.IsFinite(p.power)) fail($"{field}.power", "must be a number of at least 0");
    }

}
