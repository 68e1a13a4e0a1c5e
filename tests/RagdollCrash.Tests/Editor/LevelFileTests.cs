/*
 * Exercises EditorSession and EditorModel without a game host, against real files in temporary
 * folders. Sessions open a file or a built-in map, edit through the model and save; the tests then
 * compare the session's File, the model's Message and Selected, and what is on disk. MapLoader
 * serves as the reference: its own exception text and its freshly loaded maps are what the
 * editor's results are measured against. The last test drives a bare model into each limit in
 * turn.
 */
using System.Numerics;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Tests.Editor;

/// <summary>Level files: what the reader refuses is shown with its message and the piece it names; a
/// built-in map is copied, never written over; the limits are refused with their reason.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// Starts from a level the reader accepts and adds a crate so that there is a hazard to break;
    /// the change runs last, so it can replace that crate before the level becomes text.
    /// </summary>
    static string Level(Action<MapData> change)
    {
        var map = PieceTemplates.NewLevel(12);
        map.hazards.Add(new CrateHazard([10f, 0.5f], 1f, 6f, 0.4f, 3.5f));
        change(map);
        return LevelFiles.Serialize(map);
    }

    /// <summary>
    /// The kind and index must agree with the path at the start of the message: poses[3] selects
    /// Pose 3. The tour has no index in its path and is selected as 0.
    /// </summary>
    public static readonly TheoryData<string, PieceKind, int, string> Refused = new()
    {
        { "platform", PieceKind.Platform, 1, "platforms[1].points: must form a convex polygon" },
        { "hazard", PieceKind.Hazard, 0, "hazards[0].breakForce: must be a number above 0" },
        { "pose", PieceKind.Pose, 3, "poses[3].toward: must be a non-zero [x, y]" },
        { "tour", PieceKind.Tour, 0, "tour.size: must be a number above 0" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_file_shows_the_readers_message_and_selects_the_piece_it_names(string broken, PieceKind kind, int index, string expected)
    {
        using var dir = new Prefs.TempFolder();
        var path = Path.Combine(dir.Path, "mine.json");
        File.WriteAllText(path, Level(m =>
        {
            switch (broken)
            {
                case "platform": m.platforms[1].points = [[0, 0], [4, 0], [2, 1], [4, 4], [0, 4]]; break;
                // Same crate as in Level except for the third argument, 6 turned to -1, so
                // breakForce is the one thing to refuse.
                case "hazard": m.hazards[0] = new CrateHazard([10f, 0.5f], 1f, -1f, 0.4f, 3.5f); break;
                case "pose": m.poses[3].toward = [0, 0]; break;
                case "tour": m.tour!.size = 0; break;
            }
        }));
        // The reader is asked directly first, so the session's message is held to its exact
        // wording and not just to the expected beginning.
        var readers = Assert.Throws<MapFormatException>(() => MapLoader.Parse(File.ReadAllText(path), "mine.json")).Message;
        var session = new EditorSession();
        Assert.False(session.OpenFile(path));
        Assert.Equal(readers, session.Model.Message);
        Assert.StartsWith("mine.json: " + expected, session.Model.Message);
        Assert.Equal([new PieceRef(kind, index)], session.Model.Selected);
        // Opened for mending, and saved back where it came from once mended.
        Assert.Equal(path, session.File);
    }

    [Fact]
    public void A_file_that_is_not_a_map_leaves_the_level_as_it_was_and_is_not_saved_over()
    {
        using var dir = new Prefs.TempFolder();
        var path = Path.Combine(dir.Path, "broken.json");
        // The doubled comma breaks the JSON itself, so there is no map to show, unlike a readable
        // map with one bad piece.
        File.WriteAllText(path, "{ \"number\": 1,, }");
        var session = new EditorSession();
        var level = session.Model;
        Assert.False(session.OpenFile(path));
        Assert.Same(level, session.Model);
        Assert.StartsWith("broken.json: ", level.Message);
        Assert.Contains("not valid JSON", level.Message);
        // The level still in the session can be saved, but the failed open must not have made the
        // broken file its target; the text read back below proves it untouched.
        Assert.True(session.Save(dir.Path));
        Assert.NotEqual(path, session.File);
        Assert.Equal("{ \"number\": 1,, }", File.ReadAllText(path));
    }

    [Fact]
    public void A_level_the_reader_would_refuse_is_not_saved_and_its_piece_is_selected()
    {
        using var dir = new Prefs.TempFolder();
        var session = new EditorSession();
        var m = session.Model;
        m.Place(PieceTool.Crate, new Vector2(3f, 0f));
        // Scaling by (0, 0) takes the crate's size to 0, a value the model holds but the reader
        // refuses.
        m.TransformSelection(PieceTransform.Resize(new Vector2(3f, 0.5f), new Vector2(0f, 0f)));
        // Emptied so that the selection found after the failed save can only have come from that
        // save.
        m.ClearSelection();
        Assert.False(session.Save(dir.Path));
        Assert.StartsWith("my-level.json: hazards[0].size: must be a number above 0", m.Message);
        Assert.Equal([new PieceRef(PieceKind.Hazard, 0)], m.Selected);
        // The folder itself may have been created; what must not be there is any entry, such as a
        // half-written level.
        Assert.False(Directory.Exists(LevelFiles.Folder(dir.Path)) && Directory.EnumerateFileSystemEntries(LevelFiles.Folder(dir.Path)).Any());
    }

    [Fact]
    public void A_built_in_map_opens_as_a_copy_and_is_never_written_over()
    {
        using var dir = new Prefs.TempFolder();
        // Taken before any edit and compared with a fresh load at the end, so a change that
        // reached the built-in map would show.
        var shipped = LevelFiles.Serialize(MapLoader.Load(4));
        var session = new EditorSession();
        session.OpenShipped(4);
        // A copy has no file until its first save, which makes one from the level's name: CITY
        // STREET COPY becomes city-street-copy.json.
        Assert.Null(session.File);
        Assert.Equal("CITY STREET COPY", session.Model.Map.name);
        Assert.Equal(MapLoader.Count, session.Model.Map.number);
        session.Model.SelectOnly([new PieceRef(PieceKind.Hazard, 0)]);
        session.Model.MoveSelection(new Vector2(2f, 0f));
        Assert.True(session.Save(dir.Path), session.Model.Message);
        Assert.Equal(Path.Combine(LevelFiles.Folder(dir.Path), "city-street-copy.json"), session.File);
        // Saving again writes the copy's own file; a second copy gets a file of its own.
        session.Model.MoveSelection(new Vector2(2f, 0f));
        Assert.True(session.Save(dir.Path));
        // A new session does not know the first copy's file, so its save finds the name taken and
        // adds -2. Three saves thus leave two files.
        var again = new EditorSession();
        again.OpenShipped(4);
        Assert.True(again.Save(dir.Path));
        Assert.Equal(Path.Combine(LevelFiles.Folder(dir.Path), "city-street-copy-2.json"), again.File);
        Assert.Equal(2, Directory.GetFiles(LevelFiles.Folder(dir.Path)).Length);
        Assert.Equal(shipped, LevelFiles.Serialize(MapLoader.Load(4)));
        var copy = MapLoader.Parse(File.ReadAllText(session.File!), "copy");
        Assert.NotEqual(((CrateHazard)MapLoader.Load(4).hazards[0]).at[0], ((CrateHazard)copy.hazards[0]).at[0]);
    }

    /// <summary>
    /// The numbers are spelled out here while the test body uses the LevelLimits constants, so
    /// changing a limit means changing its message here as well. The file size line stops before
    /// the size, which depends on the level.
    /// </summary>
    public static readonly TheoryData<string, string> Limits = new()
    {
        { "platforms", "Too many platforms: a level holds at most 200" },
        { "hazards", "Too many hazards: a level holds at most 50" },
        { "extent", "Too far out: every piece stays within 1000 m" },
        { "name", "Name too long: at most 40 characters" },
        { "file size", "Too big: the level's file would be" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_editor_refuses_to_go_past_a_limit_and_says_which_and_why(string limit, string message)
    {
        var m = new EditorModel(PieceTemplates.NewLevel(12));
        bool refused = false;
        // Keeps the first refusal: a later edit that succeeds does not clear it.
        void Try(bool done)
        {
            if (!done) refused = true;
        }
        switch (limit)
        {
            // The count in the condition ends the loop even if the limit is not kept: a 201st
            // platform stops it with refused still false, and the test fails instead of running
            // forever.
            case "platforms":
                while (!refused && m.Map.platforms.Count <= LevelLimits.MaxPlatforms) Try(m.Place(PieceTool.Ground, new Vector2(0f, 0f)));
                break;
            case "hazards":
                // Placing leaves the crate selected, which is what Copy takes; Paste then adds to
                // the count until it is refused.
                m.Place(PieceTool.Crate, Vector2.Zero);
                m.Copy();
                while (!refused && m.Map.hazards.Count <= LevelLimits.MaxHazards) Try(m.Paste());
                break;
            case "extent":
                m.SelectOnly([new PieceRef(PieceKind.Platform, 1)]);
                // The distance is the whole limit, added to where the platform already lies, so a
                // point above y = 0 would end up beyond it.
                Try(m.MoveSelection(new Vector2(0f, LevelLimits.MaxExtentY)));
                break;
            case "name":
                Try(m.SetFields(f => f.name = new string('A', LevelLimits.MaxNameLength + 1)));
                break;
            case "file size":
                // Gives the replacement below a hazard 0 to replace. The 12000 points run from x =
                // 0 to 119.99 at height 20, well within 1000 m, and the hazard count stays at one,
                // so only the size of the file is left to object to.
                m.Place(PieceTool.Meteors, Vector2.Zero);
                var many = new MeteorsHazard([.. Enumerable.Range(0, 12000).Select(i => new[] { i * 0.01f, 20f })], 6, 1.5f, 0.5f, 0.5f, 3.5f);
                Try(m.Execute(new ReplacePieces([(new PieceRef(PieceKind.Hazard, 0), m.Map.hazards[0], many)])));
                break;
        }
        Assert.True(refused);
        Assert.StartsWith(message, m.Message);
        // The refused edit must not have stayed in the map: after the refusal it still breaks no
        // limit.
        Assert.Null(LevelRules.LimitProblem(m.Map));
    }
}
