/*
 * Drives an EditorModel directly, with no window or host, through placing, moving, turning,
 * resizing, pasting, deleting and field edits. A test starts from a fresh model and works mostly
 * on the selection, which a placement leaves on the new piece, so the order of the calls matters.
 * Levels are compared as serialized text taken before and after a change, so a difference in
 * anything the file holds shows up. Only the save test touches the disk, in a temporary folder; it
 * reads the file back through MapLoader.
 */
using System.Numerics;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Tests.Editor;

/// <summary>The editor's changes as commands: each undoes and redoes exactly, and a level made of them
/// reads back through the map reader as it was built.</summary>
public sealed class EditorCommandTests
{
    /// <summary>
    /// The fresh level has two platforms, the floor (0) and the start block (1), and no hazards.
    /// The indices in the tests count on that: the first hazard placed is Hazard(0), the first
    /// added platform Platform(2).
    /// </summary>
    static EditorModel NewModel() => new(PieceTemplates.NewLevel(12));

    /// <summary>
    /// Holds only what the level file holds: the selection and the undo history are not part of the
    /// comparison.
    /// </summary>
    static string Text(EditorModel m) => LevelFiles.Serialize(m.Map);

    static PieceRef Platform(int i) => new(PieceKind.Platform, i);
    static PieceRef Hazard(int i) => new(PieceKind.Hazard, i);

    [Fact]
    public void A_level_built_with_the_editors_commands_saves_and_reads_back_equal()
    {
        using var dir = new Prefs.TempFolder();
        var session = new EditorSession();
        var m = session.Model;
        Assert.True(m.Place(PieceTool.Crate, new Vector2(10.2f, 0.1f)));
        Assert.Equal([Hazard(0)], m.Selected);
        // Acts on the crate, which the placement left selected. On the half-metre grid 10.2 became
        // 10 and 2.3 counts as 2.5, hence the 12.5 checked in the file below.
        Assert.True(m.MoveSelection(new Vector2(2.3f, 0f)));
        Assert.True(m.Place(PieceTool.Ramp, new Vector2(20f, 0f)));
        Assert.True(m.TurnSelection(30f));
        Assert.True(m.ResizeSelection(new Vector2(17f, 0f), new Vector2(1.5f, 1f)));
        Assert.True(m.Place(PieceTool.Stairs, new Vector2(30f, 0f)));
        // Stairs are four separate platforms, selected together, so the copy and the paste that
        // follow take the whole flight.
        Assert.Equal(4, m.Selected.Count);
        Assert.Equal(4, m.Copy());
        Assert.True(m.Paste());
        // The ramp was the first platform added, so it is number 2; the steps after it are 3 to 6
        // and their copies 7 to 10.
        m.SelectOnly([Platform(2)]);
        Assert.True(m.DeleteSelection());
        Assert.True(m.Place(PieceTool.Saw, new Vector2(5f, 4f)));
        Assert.True(m.Undo());
        Assert.True(m.Redo());
        // The brackets, comma and quotes in the name check that writing points on one line leaves
        // text alone and that quotes are escaped.
        Assert.True(m.SetFields(f => { f.name = "YARD OF [1,2] \"STEPS\""; f.gravity = -12f; }));

        Assert.True(session.Save(dir.Path), m.Message);
        Assert.StartsWith(LevelFiles.Folder(dir.Path), session.File);
        var read = MapLoader.Parse(File.ReadAllText(session.File!), Path.GetFileName(session.File!));
        Assert.Equal(Text(m), LevelFiles.Serialize(read));
        // What the commands did, as the file has it: the crate on the grid 2.5 m on, the ramp deleted,
        // eight steps, a saw, the map's own fields.
        var crate = Assert.IsType<CrateHazard>(read.hazards[0]);
        Assert.Equal([12.5f, 0.5f], crate.at);
        // Two from the new level, the ramp, four steps and four pasted ones, less the deleted
        // ramp: ten.
        Assert.Equal(2 + 1 + 4 + 4 - 1, read.platforms.Count);
        Assert.DoesNotContain(read.platforms, p => p.name == "ramp");
        Assert.IsType<SawHazard>(read.hazards[1]);
        Assert.Equal(("YARD OF [1,2] \"STEPS\"", -12f), (read.name, read.gravity));
        // Laid out as the built-in files are, a point to a line.
        Assert.Contains("\"at\": [12.5, 0.5]", File.ReadAllText(session.File!));
        // Written whole, with nothing left beside it.
        Assert.Equal([session.File!], Directory.GetFiles(LevelFiles.Folder(dir.Path)));
    }

    /// <summary>
    /// Each name must match a case of the switch below; one without a case would change nothing and
    /// fail at the NotEqual check.
    /// </summary>
    public static readonly TheoryData<string> Changes = ["place every tool", "move", "turn", "resize", "paste", "delete", "fields", "start block", "one point"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_undoes_to_the_level_before_and_redoes_to_the_level_after(string change)
    {
        var m = NewModel();
        m.Place(PieceTool.Meteors, new Vector2(3f, 0f));
        m.Place(PieceTool.Arrows, new Vector2(9f, 0f));
        // A mixed selection, so that move, turn, resize and paste each have to undo across
        // platforms, hazards, a pose and an end area at once.
        m.SelectOnly([Platform(1), Hazard(0), Hazard(1), new PieceRef(PieceKind.Pose, 2), new PieceRef(PieceKind.EndArea, 0)]);
        var before = Text(m);
        // The two placements above are already on the undo stack. Undoing stops at this count, so
        // they stay and the level returns to the text in before.
        int steps = m.History.UndoCount;
        switch (change)
        {
            case "place every tool":
                foreach (var tool in Enum.GetValues<PieceTool>()) Assert.True(m.Place(tool, new Vector2(1f + (int)tool, 0f)), m.Message);
                break;
            case "move": Assert.True(m.MoveSelection(new Vector2(3f, -1f))); break;
            case "turn": Assert.True(m.TurnSelection(45f)); break;
            case "resize": Assert.True(m.ResizeSelection(new Vector2(-2f, 0f), new Vector2(2f, 0.5f))); break;
            case "paste": m.Copy(); Assert.True(m.Paste()); Assert.True(m.Paste()); break;
            case "delete":
                // The shared selection would be refused here, because it holds the level's only
                // end area.
                m.SelectOnly([Platform(1), Hazard(0), Hazard(1), new PieceRef(PieceKind.VehicleSpawn, 0)]);
                Assert.True(m.DeleteSelection(), m.Message);
                break;
            case "fields": Assert.True(m.SetFields(f => { f.skyTop = "#000000"; f.gravity = -3f; f.name = "X"; })); break;
            case "start block": Assert.True(m.Place(PieceTool.StartBlock, new Vector2(30f, 5f))); break;
            case "one point":
                m.SelectOnly([Hazard(0)]);
                m.BeginDrag();
                // Only point 1 is replaced; the checks below make sure point 0 has not moved with
                // it.
                Assert.True(m.DragWith(p => PieceGeometry.WithPoint(p, 1, new Vector2(7f, 30f))));
                m.EndDrag();
                Assert.Equal([7f, 30f], ((MeteorsHazard)m.Map.hazards[0]).points[1]);
                Assert.Equal([0f, 10f], ((MeteorsHazard)m.Map.hazards[0]).points[0]);
                break;
        }
        var after = Text(m);
        // Without this, a change that did nothing would pass the undo and redo checks.
        Assert.NotEqual(before, after);
        while (m.History.UndoCount > steps) Assert.True(m.Undo());
        Assert.Equal(before, Text(m));
        while (m.Redo()) { }
        Assert.Equal(after, Text(m));
    }

    [Fact]
    public void Placing_a_start_block_stands_every_start_on_it()
    {
        var m = NewModel();
        // The block's top is 2 m above the point it is placed at: 6 gives starts at 8, and 0 gives
        // 2 further down.
        Assert.True(m.Place(PieceTool.StartBlock, new Vector2(40f, 6f)));
        Assert.All(m.Map.poses, p => Assert.Equal(8f, p.ground[1]));
        Assert.Equal([40f, 8f], m.Map.vehicleSpawn!);
        // The poses keep their places beside each other.
        Assert.Equal(m.Map.poses[0].ground[0] - PieceTemplates.NewLevel(12).poses[0].ground[0], m.Map.poses[1].ground[0] - PieceTemplates.NewLevel(12).poses[1].ground[0], 3);
        // A level whose vehicle spawn was deleted gets it back on a new block, and loses it again on undo.
        m.SelectOnly([new PieceRef(PieceKind.VehicleSpawn, 0)]);
        Assert.True(m.DeleteSelection());
        Assert.True(m.Place(PieceTool.StartBlock, new Vector2(-20f, 0f)));
        Assert.Equal([-20f, 2f], m.Map.vehicleSpawn!);
        // One undo is enough, so the spawn comes back in the same step that places the block.
        m.Undo();
        Assert.Null(m.Map.vehicleSpawn);
    }

    [Fact]
    public void Undo_keeps_the_last_two_hundred_changes()
    {
        var m = NewModel();
        m.SelectOnly([Hazard(0)]);
        m.Place(PieceTool.Spring, Vector2.Zero);
        var start = Text(m);
        // 150 steps stay within the history's depth, so undoing them all reaches the start
        // exactly; the 250 below overflow it and the oldest are dropped.
        for (int i = 0; i < 150; i++) Assert.True(m.MoveSelection(new Vector2(0.5f, 0f)));
        for (int i = 0; i < 150; i++) Assert.True(m.Undo());
        Assert.Equal(start, Text(m));

        for (int i = 0; i < 250; i++) Assert.True(m.MoveSelection(new Vector2(0.5f, 0f)));
        Assert.Equal(UndoStack.DefaultDepth, m.History.UndoCount);
        // A new change after an undo drops what could have been redone.
        m.Undo();
        m.MoveSelection(new Vector2(0f, 0.5f));
        Assert.False(m.Redo());
    }

    [Fact]
    public void Moves_and_placements_land_on_the_grid_unless_it_is_off()
    {
        var m = NewModel();
        m.Place(PieceTool.Saw, new Vector2(3.3f, 0.2f));
        // 3.3 rounds to 3.5 and 0.2 to 0, with the saw's centre 1.5 above its base. The move then
        // counts as 1.5 and 0.5, giving 5 and 2.
        Assert.Equal([3.5f, 1.5f], ((SawHazard)m.Map.hazards[0]).at);
        m.MoveSelection(new Vector2(1.26f, 0.74f));
        Assert.Equal([5f, 2f], ((SawHazard)m.Map.hazards[0]).at);
        m.Snap = false;
        m.MoveSelection(new Vector2(0.13f, -0.4f));
        var at = ((SawHazard)m.Map.hazards[0]).at;
        Assert.Equal(5.13f, at[0], 4);
        Assert.Equal(1.6f, at[1], 4);
    }

    [Fact]
    public void A_drag_moves_pieces_live_and_is_one_step_to_undo()
    {
        var m = NewModel();
        m.Place(PieceTool.Crate, new Vector2(0f, 0f));
        m.Place(PieceTool.Saw, new Vector2(4f, 0f));
        m.SelectOnly([Hazard(0), Hazard(1)]);
        var before = Text(m);
        int steps = m.History.UndoCount;
        m.BeginDrag();
        // Each offset is measured from where the drag began, not from the last call: the crate
        // ends at 10, not at 1 + 2 + ... + 10 = 55.
        for (int i = 1; i <= 10; i++) Assert.True(m.DragTo(PieceTransform.Move(new Vector2(i, 0f))));
        // Past the level's edge the pieces stay at the last good place.
        Assert.False(m.DragTo(PieceTransform.Move(new Vector2(5000f, 0f))));
        Assert.Equal(LevelRules.ExtentMessage, m.Message);
        m.EndDrag();
        Assert.Equal([10f, 0.5f], ((CrateHazard)m.Map.hazards[0]).at);
        Assert.Equal([14f, 1.5f], ((SawHazard)m.Map.hazards[1]).at);
        // Ten accepted moves and a refused one make a single step, counted once the drag has
        // ended.
        Assert.Equal(steps + 1, m.History.UndoCount);
        m.Undo();
        Assert.Equal(before, Text(m));
    }

    [Fact]
    public void The_pointer_picks_the_topmost_piece_and_a_box_takes_what_lies_wholly_inside()
    {
        var m = NewModel();
        m.Place(PieceTool.Crate, new Vector2(10f, 0f));
        // The crate sits on the floor: the crate is picked over the floor, the floor beside it.
        Assert.Equal(Hazard(0), m.PieceAt(new Vector2(10f, 0.5f)));
        Assert.Equal(Platform(0), m.PieceAt(new Vector2(12f, -1f)));
        // The start block is over the floor, the poses over the start block.
        Assert.Equal(Platform(1), m.PieceAt(new Vector2(-5.8f, 2f)));
        Assert.Equal(new PieceRef(PieceKind.Pose, 2), m.PieceAt(new Vector2(m.Map.poses[2].ground[0], 4f)));
        Assert.Null(m.PieceAt(new Vector2(10f, 30f)));
        // A piece from the toolbar stands on what is under the middle of the view.
        Assert.Equal(new Vector2(-4f, 3f), m.GroundBelow(new Vector2(-4f, 20f)));
        // The crate at this spot is passed over: the answer is the floor's top at 0, not the
        // crate's at 1.
        Assert.Equal(new Vector2(10f, 0f), m.GroundBelow(new Vector2(10f, 2f)));
        // With no ground beneath it, the point comes back unchanged.
        Assert.Equal(new Vector2(10f, -9f), m.GroundBelow(new Vector2(10f, -9f)));

        // The box overlaps the floor too, but the floor reaches beyond it and is left out.
        m.SelectBox(new Vector2(8f, -0.5f), new Vector2(12f, 2f), add: false);
        Assert.Equal([Hazard(0)], m.Selected);
        m.SelectBox(new Vector2(-7f, -0.1f), new Vector2(-1f, 3.1f), add: true);
        Assert.Equal([Hazard(0), Platform(1)], m.Selected);
        m.Toggle(Hazard(0));
        Assert.Equal([Platform(1)], m.Selected);
    }

    /// <summary>
    /// Each text is a fragment looked for in the refusal message, so the wording around it may
    /// change.
    /// </summary>
    public static readonly TheoryData<PieceKind, string> Kept = new()
    {
        { PieceKind.Tour, "The camera tour stays" },
        { PieceKind.EndArea, "at least one end area" },
        { PieceKind.Pose, "this is the last STANDING" },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void What_a_level_cannot_be_played_without_is_not_deleted(PieceKind kind, string why)
    {
        var m = NewModel();
        var before = Text(m);
        m.SelectOnly([new PieceRef(kind, 0)]);
        Assert.False(m.DeleteSelection());
        Assert.Contains(why, m.Message);
        Assert.Equal(before, Text(m));
        // Both platforms at once would leave none; one of them may go.
        m.SelectOnly([Platform(0), Platform(1)]);
        // A refused deletion is all or nothing: neither platform goes, so Platform(1) is still
        // there to be deleted alone.
        Assert.False(m.DeleteSelection());
        m.SelectOnly([Platform(1)]);
        Assert.True(m.DeleteSelection());
    }
}
