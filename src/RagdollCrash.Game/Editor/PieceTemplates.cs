using System.Numerics;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>The new pieces each tool places, with the values of a playable first draft (those of the
/// shipped maps' own hazards).</summary>
public static class PieceTemplates
{
    public static string Label(PieceTool tool) => tool switch
    {
        PieceTool.StartBlock => "START",
        PieceTool.EndArea => "END AREA",
        _ => tool.ToString().ToUpperInvariant(),
    };

    /// <summary>The pieces of the tool with (x, y) the middle of their foot on the ground.</summary>
    public static List<object> Make(PieceTool tool, Vector2 at)
    {
        float x = at.X, y = at.Y;
        return tool switch
        {
            PieceTool.Ground => [Box("ground", "ground", x - 5f, y - 2f, x + 5f, y)],
            PieceTool.Building => [Box("building", "building", x - 2f, y, x + 2f, y + 4f)],
            PieceTool.Ramp => [new PlatformData { name = "ramp", style = "building", points = [[x - 3f, y], [x + 3f, y], [x + 3f, y + 2f]] }],
            PieceTool.Stairs => [.. Enumerable.Range(0, 4).Select(i => (object)Box($"stairs {i + 1}", "building", x - 2f + i, y, x - 1f + i, y + 0.5f * (i + 1)))],
            PieceTool.StartBlock => [Box("start", "building", x - 1.5f, y, x + 1.5f, y + 2f)],
            PieceTool.EndArea => [new AreaData { x = x, y = y + 1.2f, w = 10f, h = 2.4f }],
            PieceTool.Crate => [new CrateHazard([x, y + 0.5f], 1f, 6f, 0.4f, 3.5f)],
            PieceTool.Arrows => [new ArrowsHazard([x, y + 2f], (int)MathF.Round(y) + 1, (int)MathF.Round(y) + 4, [x - 20f, y + 2f], 50f)],
            PieceTool.Meteors => [new MeteorsHazard([[x - 3f, y + 10f], [x, y + 10f], [x + 3f, y + 10f]], 6, 1.5f, 0.5f, 0.5f, 3.5f)],
            PieceTool.Saw => [new SawHazard([x, y + 1.5f], 1f)],
            PieceTool.Spring => [new SpringHazard([x, y], 1.6f)],
            _ => throw new ArgumentOutOfRangeException(nameof(tool)),
        };
    }

    static PlatformData Box(string name, string style, float x0, float y0, float x1, float y1) =>
        new() { name = name, style = style, points = [[x0, y0], [x1, y0], [x1, y1], [x0, y1]] };

    /// <summary>A level to start from: a floor, a start block with every pose on it, an end area and a tour.</summary>
    public static MapData NewLevel(int number)
    {
        var map = new MapData
        {
            number = number,
            name = "MY LEVEL",
            platforms = [Box("floor", "ground", -40f, -4f, 80f, 0f), Box("start", "building", -6f, 0f, -2f, 3f)],
            checkEnd = [new AreaData { x = 20f, y = 1.2f, w = 30f, h = 2.4f }],
            vehicleSpawn = [-4f, 3f],
            tour = new TourData { center = [12f, 5f], size = 12f },
        };
        // The first map's launches, tuned for a start a few metres up, stood on the start block.
        foreach (var pose in MapLoader.Load(0).poses)
        {
            pose.ground = [pose.ground[0], 3f];
            map.poses.Add(pose);
        }
        return map;
    }
}
