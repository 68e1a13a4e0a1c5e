/*
 * Checks MapLoader.Parse against one small valid map and against copies of it with a single fault.
 * Each row of Broken is a text to find, its replacement and the message expected; the theory
 * applies the edit and compares the error. The fixture is shared with HostileLevelTests and
 * PlayedLevelTests, so a change to it reaches their tests as well.
 */
using RagdollCrash.Game.Level;

namespace RagdollCrash.Tests.Maps;

/// <summary>What a broken map file is told: the file, the field and why.</summary>
public sealed class MapFileTests
{
    /// <summary>
    /// The edit tables here and in HostileLevelTests find their places by exact text, spacing
    /// included, and their paths rely on the order: the crate is hazards[0], the arrows hazards[1]
    /// and STANDING poses[0]. Reformatting or reordering breaks those rows.
    /// </summary>
    internal const string Small = """
        {
          "number": 3,
          "name": "TEST YARD",
          "price": 100,
          "platforms": [ { "name": "floor", "style": "ground", "points": [[-50, -4], [50, -4], [50, 0], [-50, 0]] } ],
          "checkEnd": [ { "x": 10, "y": 1, "w": 10, "h": 2 } ],
          "poses": [
            { "pose": "STANDING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "CROUCHING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "LYING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "DIVING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 }
          ],
          "vehicleSpawn": [0, 0],
          "tour": { "center": [10, 5], "size": 12 },
          "hazards": [
            { "kind": "crate", "at": [5, 0.5], "size": 1, "breakForce": 4, "radius": 0.5, "maxRadius": 4 },
            { "kind": "arrows", "at": [30, 0], "yMin": 1, "yMax": 4, "target": [0, 2], "moveSpeed": 50 }
          ]
        }
        """;

    /// <summary>
    /// Guards the starting point of the edits: if the unedited text did not parse, a row of Broken
    /// could fail for a fault it did not make.
    /// </summary>
    [Fact]
    public void The_small_fixture_reads_with_its_hazards_in_order()
    {
        var map = MapLoader.Parse(Small, "small.json");
        Assert.Equal(3, map.number);
        // Collection demands exactly two hazards in file order, each already turned into the type
        // its "kind" names.
        Assert.Collection(map.hazards, h => Assert.IsType<CrateHazard>(h), h => Assert.Equal(50f, Assert.IsType<ArrowsHazard>(h).moveSpeed));
        Assert.Null(map.gravity);
    }

    /// <summary>
    /// Apart from the last row, the edited text stays valid JSON, so the error comes from the
    /// field's own rule. Turning DIVING into a second LYING keeps four poses but leaves one without
    /// a start. The "points": {} row moves the old list under "p" to keep the brackets matched. The
    /// extra corner (-40, -2) makes the outline turn left there from (50, -4) and then back right,
    /// a dent in the floor.
    /// </summary>
    public static readonly TheoryData<string, string, string> Broken = new()
    {
        // Missing fields.
        { "\"name\": \"TEST YARD\",", "", "name: missing" },
        { "\"tour\": { \"center\": [10, 5], \"size\": 12 },", "", "tour: missing" },
        { "\"at\": [30, 0], ", "", "hazards[1].at: missing" },
        { "\"kind\": \"crate\", ", "", "hazards[0]: needs a \"kind\"" },
        { "{ \"pose\": \"DIVING\", \"ground\": [0, 0], \"toward\": [1, 0.5], \"power\": 30000 }", "{ \"pose\": \"LYING\", \"ground\": [0, 0], \"toward\": [1, 0.5], \"power\": 30000 }", "poses: has no start for the pose 'DIVING'" },
        { "\"checkEnd\": [ { \"x\": 10, \"y\": 1, \"w\": 10, \"h\": 2 } ],", "\"checkEnd\": [],", "checkEnd: a map needs at least one end area" },
        // Wrong types.
        { "\"price\": 100", "\"price\": \"cheap\"", "price: must be a whole number" },
        { "[50, -4], [50, 0]", "[50, -4], [\"50\", 0]", "platforms[0].points[2][0]: must be a number" },
        { "\"size\": 12", "\"size\": [12]", "tour.size: must be a number" },
        { "\"target\": [0, 2]", "\"target\": null", "hazards[1].target: must not be null" },
        { "\"points\": [[-50, -4]", "\"points\": {}, \"p\": [[-50, -4]", "platforms[0].points: must be a list" },
        // Out of range.
        { "\"price\": 100", "\"price\": -5", "price: must be 0 or more" },
        { "\"size\": 12", "\"size\": 0", "tour.size: must be a number above 0" },
        { "\"breakForce\": 4", "\"breakForce\": -1", "hazards[0].breakForce: must be a number above 0" },
        { "\"yMin\": 1, \"yMax\": 4", "\"yMin\": 6, \"yMax\": 4", "hazards[1].yMin: 6 is above yMax 4" },
        { "\"price\": 100", "\"price\": 100, \"gravity\": 3", "gravity: must be a downward acceleration" },
        { "[50, -4], [50, 0], [-50, 0]", "[50, -4], [-40, -2], [50, 0], [-50, 0]", "platforms[0].points: must form a convex polygon" },
        { "\"power\": 30000 },", "\"power\": -1 },", "poses[0].power: must be a number of at least 0" },
        // Unknown names.
        { "\"kind\": \"crate\"", "\"kind\": \"laser\"", "hazards[0]: unknown kind 'laser'" },
        { "\"pose\": \"STANDING\"", "\"pose\": \"FLYING\"", "poses[0].pose: unknown pose 'FLYING'" },
        { "\"price\": 100", "\"price\": 100, \"gravty\": -3", "gravty: not a field of this file" },
        { "\"style\": \"ground\"", "\"style\": \"lava\"", "platforms[0].style: 'lava' is neither" },
        // Not JSON at all.
        { "\"number\": 3,", "\"number\": 3,,", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_map_names_the_file_the_field_and_why(string find, string replace, string expected)
    {
        // A row whose text has left the fixture stops here, before IndexOf can return -1.
        Assert.Contains(find, Small);
        int at = Small.IndexOf(find, StringComparison.Ordinal);
        // The rest of the fixture is kept as it is, so the one edit is what the parser objects to.
        var broken = Small[..at] + replace + Small[(at + find.Length)..];
        var e = Assert.Throws<MapFormatException>(() => MapLoader.Parse(broken, "small.json"));
        // The field comes right after the file, not as a part of some longer path.
        Assert.StartsWith("small.json: ", e.Message);
        // The leading colon and space tie the path to its start: "name: missing" does not match an
        // error about platforms[0].name, where a dot comes before the word.
        Assert.Contains(": " + expected, e.Message);
    }
}
