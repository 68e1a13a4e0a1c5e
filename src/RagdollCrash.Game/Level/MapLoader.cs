using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Rider;

namespace RagdollCrash.Game.Level;

/// <summary>Reads and checks the map files shipped inside the game.</summary>
public static class MapLoader
{
    // Parsed and checked once per process: the files are built into the game and cannot change while it
    // runs, and every host made reads all of them. Nobody holds these records; they are only copied.
    static readonly Lazy<List<MapData>> shipped = new(ReadShipped);

    /// <summary>Every embedded map, by map number (0, 1, 2, ... with no gap). The records are the
    /// caller's own, copied afresh each call: whoever holds them may change them without another host
    /// or caller seeing it.</summary>
    public static IReadOnlyList<MapData> LoadAll() => shipped.Value.ConvertAll(m => m.Copy());

    static List<MapData> ReadShipped()
    {
        var maps = EmbeddedFiles.Read(typeof(MapLoader).Assembly, "content/maps/").ConvertAll(f => (Map: Parse(f.Text, f.File), f.File));
        maps.Sort((a, b) => a.Map.number.CompareTo(b.Map.number));
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].Map.number != i)
                throw new MapFormatException($"{maps[i].File}: number: {maps[i].Map.number} {(i > 0 && maps[i - 1].Map.number == maps[i].Map.number ? "is used by another map too" : $"leaves map {i} missing")}");
        if (maps.Count == 0) throw new MapFormatException("content/maps: no map files inside the game");
        return maps.ConvertAll(m => m.Map);
    }

    /// <summary>How many maps are built in, counted without reading them: a command that only checks a
    /// map number need not parse every map (the maps are numbered 0 to this − 1, checked as they load).</summary>
    public static int Count => EmbeddedFiles.Names(typeof(MapLoader).Assembly, "content/maps/").Count;

    /// <summary>The map with the number; an error when there is none.</summary>
    public static MapData Load(int number)
    {
        var all = shipped.Value;
        if (number < 0 || number >= all.Count) throw new MapFormatException($"no map with number {number}: the maps are 0 to {all.Count - 1}");
        return all[number].Copy();
    }

    /// <summary>Parses and validates one map file's text, held to <see cref="LevelLimits"/>: a level
    /// made by a player or sent by anyone is read by this too, so nothing in it is trusted.</summary>
    public static MapData Parse(string json, string file)
    {
        void Fail(string field, string why) => throw DataReader.Fail(file, field, why, s => new MapFormatException(s));
        // Counted before anything is parsed: a character is at least one byte.
        if (json.Length > LevelLimits.MaxFileBytes || Encoding.UTF8.GetByteCount(json) > LevelLimits.MaxFileBytes)
            Fail("size", $"more than the {LevelLimits.MaxFileBytes} bytes a map file may take");
        Scan(Encoding.UTF8.GetBytes(json), Fail);
        var map = DataReader.Read(json, file, MapJsonContext.Default.MapData, m => new MapFormatException(m));
        Validate(map, file);
        return map;
    }

    /// <summary>Walks the file's tokens once before it is read into records: the nesting is held to
    /// <see cref="LevelLimits.MaxDepth"/> and every number to <see cref="LevelLimits.MaxNumber"/>, with the
    /// field named. Syntax errors are left to the reader, which words them for the file's author.</summary>
    static void Scan(byte[] utf8, Action<string, string> fail)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = LevelLimits.MaxDepth,
        });
        var open = new List<(bool List, string Label, int Index)>();
        string? property = null;
        string Here()
        {
            if (open.Count == 0) return "(top level)";
            var (list, label, index) = open[^1];
            string at = list ? $"{label}[{index}]" : label.Length == 0 ? property ?? "" : $"{label}.{property}";
            return at.Length == 0 ? "(top level)" : at;
        }
        void Done()
        {
            if (open.Count > 0 && open[^1].List) open[^1] = open[^1] with { Index = open[^1].Index + 1 };
        }
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        property = reader.GetString();
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        string label = open.Count == 0 ? "" : Here();
                        open.Add((reader.TokenType == JsonTokenType.StartArray, label, 0));
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        Done();
                        break;
                    case JsonTokenType.Number:
                        if (!reader.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > LevelLimits.MaxNumber)
                            fail(Here(), $"must be a number from -{LevelLimits.MaxNumber:0} to {LevelLimits.MaxNumber:0}");
                        Done();
                        break;
                    default:
                        Done();
                        break;
                }
            }
        }
        catch (JsonException e) when (e.Message.Contains("depth", StringComparison.OrdinalIgnoreCase))
        {
            fail(Here(), $"nested deeper than the {LevelLimits.MaxDepth} lists and objects a map file may hold");
        }
        catch (JsonException)
        {
            // Not valid JSON: the reader says where and why.
        }
    }

    static void Validate(MapData m, string file)
    {
        void Fail(string field, string why) => throw DataReader.Fail(file, field, why, s => new MapFormatException(s));
        if (m.number < 0) Fail("number", "must be 0 or more");
        if (string.IsNullOrWhiteSpace(m.name)) Fail("name", "missing");
        if (LevelLimits.NameProblem(m.name) is { } badName) Fail("name", badName);
        if (m.platforms.Count > LevelLimits.MaxPlatforms) Fail("platforms", $"{m.platforms.Count}, more than the {LevelLimits.MaxPlatforms} a map may hold");
        if (m.checkEnd.Count > LevelLimits.MaxMarkers) Fail("checkEnd", $"{m.checkEnd.Count}, more than the {LevelLimits.MaxMarkers} end areas a map may hold");
        if (m.poses.Count > LevelLimits.MaxMarkers) Fail("poses", $"{m.poses.Count}, more than the {LevelLimits.MaxMarkers} start poses a map may hold");
        if (m.hazards.Count > LevelLimits.MaxHazards) Fail("hazards", $"{m.hazards.Count}, more than the {LevelLimits.MaxHazards} a map may hold");
        if (m.price < 0) Fail("price", "must be 0 or more coins");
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
            for (int k = 0; k < p.points.Count; k++) Point(p.points[k], $"platforms[{i}].points[{k}]", Fail);
            if (!Polygons.IsConvex(p.points)) Fail($"platforms[{i}].points", "must form a convex polygon");
            if (LevelLimits.NameProblem(p.name) is { } pieceName) Fail($"platforms[{i}].name", pieceName);
            if (p.style is not ("ground" or "building")) Fail($"platforms[{i}].style", $"'{p.style}' is neither \"ground\" nor \"building\"");
        }
        if (m.checkEnd.Count == 0) Fail("checkEnd", "a map needs at least one end area, where a landed rider settles");
        for (int i = 0; i < m.checkEnd.Count; i++)
        {
            var a = m.checkEnd[i];
            if (!(a.w > 0 && a.h > 0) || !float.IsFinite(a.w) || !float.IsFinite(a.h)) Fail($"checkEnd[{i}]", "width and height must be positive");
            if (!float.IsFinite(a.x) || !float.IsFinite(a.y)) Fail($"checkEnd[{i}]", "x and y must be numbers");
        }
        if (m.poses.Count == 0) Fail("poses", "a map needs at least one start pose");
        for (int i = 0; i < m.poses.Count; i++) ValidatePose(m.poses[i], $"poses[{i}]", Fail);
        foreach (var pose in RiderTuning.Poses)
            if (!m.poses.Exists(p => p.pose == pose.Name)) Fail("poses", $"has no start for the pose '{pose.Name}'");
        if (m.fakePose is not null) ValidatePose(m.fakePose, "fakePose", Fail);
        if (m.vehicleSpawn is not null) Point(m.vehicleSpawn, "vehicleSpawn", Fail);
        if (m.tour is null) Fail("tour", "missing");
        else
        {
            Point(m.tour.center, "tour.center", Fail);
            if (!(m.tour.size > 0) || !float.IsFinite(m.tour.size)) Fail("tour.size", "must be a number above 0 (half the view height in metres)");
        }
        if (!float.IsFinite(m.cameraFloor)) Fail("cameraFloor", "must be a number");
        if (m.pointLevel <= 0) Fail("pointLevel", "must be positive");
        if (m.rewardLevel < 0) Fail("rewardLevel", "must be 0 or more coins");
        if (m.gravity is float g && !(g < 0f && g >= -30f)) Fail("gravity", "must be a downward acceleration from -30 to just below 0 m/s²");
        for (int i = 0; i < m.hazards.Count; i++)
        {
            if (m.hazards[i] is { } h) h.Check($"hazards[{i}]", Fail);
            else Fail($"hazards[{i}]", "must be a hazard record, not null");
        }
        foreach (var (field, p) in Places(m))
            if (Math.Abs(p[0]) > LevelLimits.MaxExtentX || Math.Abs(p[1]) > LevelLimits.MaxExtentY)
                Fail(field, $"[{p[0]}, {p[1]}] lies outside the level's ±{LevelLimits.MaxExtentX} m across and ±{LevelLimits.MaxExtentY} m up");
    }

    /// <summary>Every point of the map that places something, by field (each already checked to be [x, y]).</summary>
    static IEnumerable<(string Field, float[] Point)> Places(MapData m)
    {
        for (int i = 0; i < m.platforms.Count; i++)
            for (int k = 0; k < m.platforms[i].points.Count; k++) yield return ($"platforms[{i}].points[{k}]", m.platforms[i].points[k]);
        for (int i = 0; i < m.checkEnd.Count; i++) yield return ($"checkEnd[{i}]", [m.checkEnd[i].x, m.checkEnd[i].y]);
        for (int i = 0; i < m.poses.Count; i++) yield return ($"poses[{i}].ground", m.poses[i].ground);
        if (m.fakePose is not null) yield return ("fakePose.ground", m.fakePose.ground);
        if (m.vehicleSpawn is not null) yield return ("vehicleSpawn", m.vehicleSpawn);
        if (m.tour is not null) yield return ("tour.center", m.tour.center);
        for (int i = 0; i < m.hazards.Count; i++)
        {
            string at = $"hazards[{i}]";
            switch (m.hazards[i])
            {
                case ArrowsHazard a: yield return ($"{at}.at", a.at); yield return ($"{at}.target", a.target); break;
                case CrateHazard c: yield return ($"{at}.at", c.at); break;
                case SawHazard s: yield return ($"{at}.at", s.at); break;
                case SpringHazard s: yield return ($"{at}.at", s.at); break;
                case MeteorsHazard me:
                    for (int k = 0; k < me.points.Count; k++) yield return ($"{at}.points[{k}]", me.points[k]);
                    break;
            }
        }
    }

    /// <summary>
    /// Shared by the start poses and fakePose, with field as the prefix of the message. It guards
    /// what MapBuilder takes for granted when it looks up the pose and normalizes the direction.
    /// </summary>
    static void ValidatePose(PoseMarkerData p, string field, Action<string, string> fail)
    {
        if (Array.Find(RiderTuning.Poses, d => d.Name == p.pose) is null) fail($"{field}.pose", $"unknown pose '{p.pose}' ({string.Join(", ", RiderTuning.Poses.Select(d => d.Name))})");
        Point(p.ground, $"{field}.ground", fail);
        // The length pattern comes first and also refuses null, so the indexing after it cannot
        // run out of range. Any non-zero length will do: [3, 0] and [1, 0] launch the same way.
        if (p.toward is not { Length: 2 } || !float.IsFinite(p.toward[0]) || !float.IsFinite(p.toward[1]) || (p.toward[0] == 0 && p.toward[1] == 0)) fail($"{field}.toward", "must be a non-zero [x, y]");
        if (!(p.power >= 0) || !float.IsFinite(p.power)) fail($"{field}.power", "must be a number of at least 0");
    }
}
