/*
 * Feeds UserLevel edited, random and generated level text and checks that it either reads a level
 * or throws MapFormatException. The table test makes one change to MapFileTests.Small through Edit
 * and looks for the field's path in the message. The mutation test cares only about the type of
 * the exception, while the last test builds whole levels from Generated and holds those taken
 * against LevelLimits. The other two cover the size limit and which changes alter a level's hash.
 */
using System.Text;
using CsCheck;
using RagdollCrash.Game.Level;
using RagdollCrash.Tests.Engine;

namespace RagdollCrash.Tests.Maps;

/// <summary>A level file from anyone: what the reader refuses, in "file: field: why", before it costs
/// anything, and what it never does (throw anything else).</summary>
public sealed class HostileLevelTests
{
    /// <summary>
    /// Only the first match is replaced, so an edit of "power": 30000 }, lands in the STANDING pose
    /// and is reported as poses[0].
    /// </summary>
    static string Edit(string find, string replace)
    {
        // Without this check a text no longer in the fixture would give an index of -1 and fail in
        // the slicing, with no hint of the cause.
        Assert.Contains(find, MapFileTests.Small);
        int at = MapFileTests.Small.IndexOf(find, StringComparison.Ordinal);
        return MapFileTests.Small[..at] + replace + MapFileTests.Small[(at + find.Length)..];
    }

    const string Floor = "{ \"name\": \"floor\", \"style\": \"ground\", \"points\": [[-50, -4], [50, -4], [50, 0], [-50, 0]] }";
    const string Crate = "{ \"kind\": \"crate\", \"at\": [5, 0.5], \"size\": 1, \"breakForce\": 4, \"radius\": 0.5, \"maxRadius\": 4 }";

    /// <summary>
    /// Counts go just over a limit, adding to what Small already holds: 1 platform + 200 = 201, 2
    /// hazards + 50 = 52, 1 end area + 100 = 101. The inserted pieces are valid in themselves, so
    /// the count is the only thing to refuse. In the last row the reported path is eight steps
    /// long: tour, size and six indices.
    /// </summary>
    public static readonly TheoryData<string, string, string> Hostile = new()
    {
        { "\"power\": 30000 },", "\"power\": 1e300 },", "poses[0].power: must be a number from -1000000 to 1000000" },
        { "\"size\": 12", "\"size\": 1e400", "tour.size: must be a number from" },
        { "\"size\": 12", "\"size\": NaN", "not valid JSON" },
        { "[50, 0], [-50, 0]] } ]", "[50, 0], [-50, 0]] }" + string.Concat(Enumerable.Repeat(", " + Floor, 200)) + " ]", "platforms: 201, more than the 200" },
        { "\"hazards\": [", "\"hazards\": [" + string.Concat(Enumerable.Repeat(Crate + ", ", 50)), "hazards: 52, more than the 50" },
        { "[50, -4], [50, 0]", "[50, -4], [5000, 0]", "platforms[0].points[2]: [5000, 0] lies outside the level" },
        { "\"at\": [30, 0]", "\"at\": [30, 900]", "hazards[1].at: [30, 900] lies outside the level" },
        { "\"checkEnd\": [", "\"checkEnd\": [" + string.Concat(Enumerable.Repeat("{ \"x\": 1, \"y\": 1, \"w\": 1, \"h\": 1 }, ", 100)), "checkEnd: 101, more than the 100 end areas" },
        { "\"TEST YARD\"", "\"" + new string('A', 41) + "\"", "name: longer than 40 characters" },
        { "\"TEST YARD\"", "\"../../etc/passwd\"", "name: must not hold '/'" },
        { "\"name\": \"floor\"", "\"name\": \"C:\\\\floor\"", "platforms[0].name: must not hold" },
        { "\"TEST YARD\"", "\"..\"", "name: must not be '.' or '..'" },
        { "\"size\": 12", "\"size\": " + new string('[', 20) + new string(']', 20), "tour.size[0][0][0][0][0][0]: nested deeper than the 8" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_level_is_refused_by_field(string find, string replace, string expected)
    {
        var e = Assert.Throws<MapFormatException>(() => UserLevel.Read(Edit(find, replace), "level.json"));
        Assert.StartsWith("level.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_before_it_is_read()
    {
        // Spaces after a value are legal JSON, so the text is a good level in everything but its
        // length.
        var big = MapFileTests.Small.Replace("\"price\": 100", "\"price\": 100" + new string(' ', LevelLimits.MaxFileBytes), StringComparison.Ordinal);
        Assert.Equal($"big.json: size: more than the {LevelLimits.MaxFileBytes} bytes a map file may take",
            Assert.Throws<MapFormatException>(() => UserLevel.Read(big, "big.json")).Message);
        // The random part of the name keeps test runs that share the temp folder from writing to
        // the same file.
        var path = Path.Combine(Path.GetTempPath(), $"big-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, big);
        try { Assert.Contains(": size: more than", Assert.Throws<MapFormatException>(() => UserLevel.ReadFile(path)).Message); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_hash_names_the_level_not_its_spelling()
    {
        var level = UserLevel.Read(MapFileTests.Small, "a.json");
        // A leading comment, deeper indentation and another map number all leave the hash as it
        // was.
        var respaced = UserLevel.Read("// my level\n" + MapFileTests.Small.Replace("\n", "\n  ", StringComparison.Ordinal).Replace("\"number\": 3", "\"number\": 9", StringComparison.Ordinal), "b.json");
        // One floor corner moves from x 50 to 51, which still makes a convex platform inside the
        // limits, so the level is read and differs only in its shape.
        var moved = UserLevel.Read(Edit("[50, -4], [50, 0]", "[50, -4], [51, 0]"), "c.json");
        Assert.True(UserLevel.IsHash(level.Hash));
        Assert.Equal(level.Hash, respaced.Hash);
        Assert.NotEqual(level.Hash, moved.Hash);
        // What is kept and sent is the level as read: it reads back to itself.
        Assert.Equal(level.Hash, UserLevel.Read(level.Text, "kept.json").Hash);
    }

    /// <summary>
    /// 1e39 is past the range of a float but not of a double, -1e999 is past both, and the run of
    /// twenty nines fits no 64-bit integer. The bracket runs leave the nesting unbalanced wherever
    /// they land.
    /// </summary>
    static readonly string[] Pieces = ["[[[[[[[[[[", "1e39", "-1e999", "NaN", "\"..\\\\x\"", "\"\\u0000\"", "{\"kind\":\"saw\"}", "null", "]]]]", "99999999999999999999"];

    [Fact]
    public void Mutated_or_random_files_give_the_format_error_and_nothing_else()
    {
        // Index 0 is the small fixture and index 1 a shipped map; both generators below pick
        // between them.
        byte[][] good = [Encoding.UTF8.GetBytes(MapFileTests.Small), Encoding.UTF8.GetBytes(RagdollCrash.Engine.Data.EmbeddedFiles.Read(typeof(MapLoader).Assembly, "content/maps/").First(f => f.File.EndsWith("map4.json", StringComparison.Ordinal)).Text)];
        var mutated = ByteMutations.Of(Gen.Int[0, good.Length - 1].Select(i => good[i]));
        // Deep brackets, huge and odd numbers and path-like names spliced into a good file.
        var spliced = Gen.Select(Gen.Int[0, good.Length - 1], Gen.Double[0, 1], Gen.Int[0, Pieces.Length - 1].Select(k => Pieces[k]),
            (i, at, piece) =>
            {
                var text = Encoding.UTF8.GetString(good[i]);
                // The fraction scales to the length of the chosen file: 0.25 of 1000 characters
                // cuts at 250. The piece is inserted there and nothing is removed.
                int cut = (int)(at * text.Length);
                return Encoding.UTF8.GetBytes(text[..cut] + piece + text[cut..]);
            });
        // Random bytes need not be valid UTF-8: GetString puts replacement characters for bad
        // sequences instead of throwing, so whatever is thrown comes from the reader.
        Gen.OneOf(mutated, spliced, Gen.Byte.Array[0, 300]).Sample(bytes =>
        {
            // A level that reads is as good an outcome as a refusal; another type of exception
            // passes the catch and fails the sample.
            try { UserLevel.Read(Encoding.UTF8.GetString(bytes), "level.json"); }
            catch (MapFormatException) { }
        }, iter: 3000);
    }

    // Numbers from the ordinary to the absurd, and names with and without path pieces.
    static readonly Gen<double> Number = Gen.Frequency((400, Gen.Double[-60, 60]), (1, Gen.Double[-2e6, 2e6]), (1, Gen.Const(1e300)), (1, Gen.Const(-0.0)));
    /// <summary>
    /// The first kind has 1 to 20 plain characters; the second mixes in slashes, a colon, dots and
    /// a control character, and can run to 44, past the limit of 40.
    /// </summary>
    static readonly Gen<string> PieceName = Gen.OneOf(Gen.String[Gen.Char["ABC "], 1, 20], Gen.String[Gen.Char["ab /\\:.\u0001"], 0, 44]);

    /// <summary>
    /// The invariant culture keeps the decimal point a point on every machine, as a comma would
    /// split one JSON number into two. "R" gives text that parses back to the same double.
    /// </summary>
    static string Num(double d) => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A level of random pieces: sometimes one the reader takes, often one it must not.</summary>
    static readonly Gen<string> Generated =
        Gen.Select(PieceName, Gen.OneOf(Gen.Select(Number, Number).Array[3, 4].Array[1, 8], Gen.Select(Number, Number).Array[3, 4].Array[195, 205]), Gen.Select(Number, Number).Array[0, 55], Number,
            (name, platforms, crates, power) =>
            {
                // Serialize escapes backslashes and control characters, so an odd name reaches the
                // reader's name rule instead of breaking the JSON.
                var json = new StringBuilder("{\"number\": 0, \"name\": ").Append(System.Text.Json.JsonSerializer.Serialize(name)).Append(", \"platforms\": [");
                json.AppendJoin(", ", platforms.Select(points =>
                {
                    // A box around the first point keeps most polygons convex.
                    var (x, y) = points[0];
                    // Only the first point counts: (2, 3) gives the corners (2, 3), (7, 3), (7,
                    // 4), (2, 4). At 1e300 adding 5 changes nothing, and the box collapses.
                    return $"{{ \"points\": [[{Num(x)}, {Num(y)}], [{Num(x + 5)}, {Num(y)}], [{Num(x + 5)}, {Num(y + 1)}], [{Num(x)}, {Num(y + 1)}]] }}";
                }));
                json.Append("], \"checkEnd\": [{ \"x\": 1, \"y\": 1, \"w\": 10, \"h\": 2 }], \"poses\": [");
                // All four poses are present and share one power, so a negative number here makes
                // the whole level one to refuse.
                json.AppendJoin(", ", new[] { "STANDING", "CROUCHING", "LYING", "DIVING" }.Select(p => $"{{ \"pose\": \"{p}\", \"ground\": [0, 0], \"toward\": [1, 0.5], \"power\": {Num(power)} }}"));
                json.Append("], \"tour\": { \"center\": [0, 5], \"size\": 12 }, \"hazards\": [");
                json.AppendJoin(", ", crates.Select(c => $"{{ \"kind\": \"crate\", \"at\": [{Num(c.Item1)}, {Num(c.Item2)}], \"size\": 1, \"breakForce\": 4, \"radius\": 0.5, \"maxRadius\": 4 }}"));
                return json.Append("] }").ToString();
            });

    /// <summary>
    /// A refusal is fine here; what must not happen is a level being taken with a value past a
    /// limit. The platform lists (1 to 8, or 195 to 205) and crate lists (0 to 55) straddle their
    /// limits of 200 and 50.
    /// </summary>
    [Fact]
    public void A_generated_level_the_reader_takes_is_within_every_limit()
    {
        int taken = 0, refused = 0;
        Generated.Sample(text =>
        {
            MapData map;
            try { map = UserLevel.Read(text, "level.json").Map; }
            catch (MapFormatException)
            {
                refused++;
                return;
            }
            taken++;
            Assert.Null(LevelLimits.NameProblem(map.name));
            Assert.InRange(map.platforms.Count, 1, LevelLimits.MaxPlatforms);
            Assert.InRange(map.hazards.Count, 0, LevelLimits.MaxHazards);
            Assert.All(map.platforms.SelectMany(p => p.points), q =>
            {
                Assert.InRange(q[0], -LevelLimits.MaxExtentX, LevelLimits.MaxExtentX);
                Assert.InRange(q[1], -LevelLimits.MaxExtentY, LevelLimits.MaxExtentY);
            });
            // The cast holds because Generated writes no hazard but crates.
            Assert.All(map.hazards, h => Assert.InRange(Math.Abs(((CrateHazard)h).at[0]), 0, LevelLimits.MaxExtentX));
            Assert.All(map.poses, p => Assert.InRange(p.power, 0, (float)LevelLimits.MaxNumber));
        }, iter: 400);
        // The generator reaches both sides of the line.
        Assert.True(taken > 0 && refused > 0, $"{taken} taken, {refused} refused");
    }
}
