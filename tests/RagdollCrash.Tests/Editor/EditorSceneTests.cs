using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Editor;

/// <summary>The editor scene headless: its mouse and keys, and a test run played from it.</summary>
public sealed class EditorSceneTests : IDisposable
{
    readonly Prefs.TempFolder folder = new();
    readonly GameHost host;

    public EditorSceneTests()
    {
        host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Path, FirstScene = GameScenes.Editor });
        host.Step(2);
    }

    EditorModel Model => EditorSession.Of(host).Model;

    Vector2 Screen(Vector2 world) => host.CurrentScene!.Camera.WorldToScreen(world, host.ScreenSize);

    void Drag(Vector2 from, Vector2 to, Key? held = null)
    {
        host.Input.PointerMove(from);
        host.Input.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 4; i++)
        {
            host.Input.PointerMove(Vector2.Lerp(from, to, i / 4f));
            host.Step();
        }
        host.Input.PointerUp(to);
        host.Step();
    }

    void Keys(params Key[] keys)
    {
        foreach (var k in keys) host.Input.KeyDown(k);
        host.Step();
        foreach (var k in keys) host.Input.KeyUp(k);
        host.Step();
    }

    [Fact]
    public void The_mouse_and_the_keys_drive_the_editor()
    {
        host.Click("btnToolCrate");
        host.Step();
        var crate = new PieceRef(PieceKind.Hazard, 0);
        Assert.Equal([crate], Model.Selected);
        var at = ((CrateHazard)Model.Map.hazards[0]).at;
        var start = new Vector2(at[0], at[1]);

        // A drag moves it by whole grid steps; Ctrl+Z puts it back, Ctrl+Y moves it again.
        Drag(Screen(start), Screen(start + new Vector2(2.1f, 0.9f)));
        Assert.Equal([start.X + 2f, start.Y + 1f], ((CrateHazard)Model.Map.hazards[0]).at);
        Keys(Key.Control, Key.Z);
        Assert.Equal([start.X, start.Y], ((CrateHazard)Model.Map.hazards[0]).at);
        Keys(Key.Control, Key.Y);
        Keys(Key.Control, Key.Z);

        // Arrows nudge by a grid step; G switches the grid off, and a nudge is then a tenth of a metre.
        Keys(Key.Right);
        Assert.Equal(start.X + 0.5f, ((CrateHazard)Model.Map.hazards[0]).at[0]);
        Keys(Key.G);
        Assert.False(Model.Snap);
        Keys(Key.Left);
        Assert.Equal(start.X + 0.4f, ((CrateHazard)Model.Map.hazards[0]).at[0], 4);
        Keys(Key.G);

        // Shift-click adds the start block; Delete takes both; undo brings both back.
        var block = new PieceRef(PieceKind.Platform, 1);
        host.Input.KeyDown(Key.Shift);
        host.Input.PointerDown(Screen(new Vector2(-5.8f, 1f)));
        host.Input.PointerUp(Screen(new Vector2(-5.8f, 1f)));
        host.Step(2);
        host.Input.KeyUp(Key.Shift);
        Assert.Equal([crate, block], Model.Selected);
        Keys(Key.Delete);
        Assert.Single(Model.Map.platforms);
        Assert.Empty(Model.Map.hazards);
        Keys(Key.Control, Key.Z);
        Assert.Equal(2, Model.Map.platforms.Count);

        // Ctrl+C, Ctrl+V: a copy of the block beside it, selected.
        Model.SelectOnly([block]);
        Keys(Key.Control, Key.C);
        Keys(Key.Control, Key.V);
        Assert.Equal([new PieceRef(PieceKind.Platform, 2)], Model.Selected);

        // The corner handle opposite the bottom left doubles the block about that corner; the top handle turns it.
        var view = host.CurrentScene!.Find("Editor")!.GetComponent<EditorView>()!;
        var (lo, hi) = Model.SelectionBounds();
        var (corners, _) = view.HandlePoints((lo, hi));
        Drag(Screen(corners[2]), Screen(corners[2] + (hi - lo)));
        var (lo2, hi2) = Model.SelectionBounds();
        Assert.Equal(lo, lo2);
        Assert.Equal(2f * (hi - lo), hi2 - lo2);
        var (_, turn) = view.HandlePoints((lo2, hi2));
        var centre = Model.SelectionCenter();
        Drag(Screen(turn), Screen(centre + new Vector2(-(turn.Y - centre.Y), 0f)));
        var turned = Model.Map.platforms[2].points;
        // A quarter turn to the left: the bottom edge now stands on the right.
        Assert.Equal(turned[0][0], turned[1][0], 3);

        // A box dragged over empty sky selects nothing; the wheel zooms in; a right-button drag pans.
        Drag(Screen(new Vector2(30f, 30f)), Screen(new Vector2(32f, 32f)));
        Assert.Empty(Model.Selected);
        var cam = host.CurrentScene!.Camera;
        float size = cam.orthographicSize;
        host.Input.PointerMove(new Vector2(500, 400));
        host.Input.Wheel(2f);
        host.Step();
        Assert.True(cam.orthographicSize < size);
        var before = cam.position;
        host.Input.KeyDown(Key.MouseRight);
        host.Step();
        host.Input.PointerMove(new Vector2(600, 400));
        host.Step();
        host.Input.KeyUp(Key.MouseRight);
        host.Step();
        Assert.True(cam.position.X < before.X);

        // A lone pose shows its aim: dragging the aim's tip straight up launches straight up.
        var pose = new PieceRef(PieceKind.Pose, 2);
        Model.SelectOnly([pose]);
        host.Step();
        var tip = PieceGeometry.Points(Model.Map.poses[2])[0];
        var from = PieceGeometry.AimFrom(Model.Map.poses[2]);
        Drag(Screen(tip), Screen(from + new Vector2(0.2f, 3f)));
        Assert.Equal(0f, Model.Map.poses[2].toward[0], 5);
        Assert.Equal(1f, Model.Map.poses[2].toward[1], 5);
        Assert.Equal([pose], Model.Selected);

        // The name is typed: Backspace takes the last letter back, Enter keeps it as one step.
        host.Click("btnEditorName");
        host.Step();
        foreach (var k in new[] { Key.Delete, Key.Delete }) Keys(k);
        foreach (char c in " 2x") host.Input.Type(c);
        host.Step();
        Keys(Key.Enter);
        Assert.Equal("MY LEV 2X", Model.Map.name);
        Keys(Key.Control, Key.Z);
        Assert.Equal("MY LEVEL", Model.Map.name);

        // Ctrl+S saves into the data folder's levels folder.
        Keys(Key.Control, Key.S);
        Assert.Equal(Path.Combine(LevelFiles.Folder(folder.Path), "my-level.json"), EditorSession.Of(host).File);
        Assert.Equal(LevelFiles.Serialize(Model.Map), File.ReadAllText(EditorSession.Of(host).File!));

        // Zoomed well out, a small piece's handles stay clear of it: it is picked up, not resized.
        host.Input.Wheel(-6f);
        host.Step();
        Model.SelectOnly([crate]);
        var small = (CrateHazard)Model.Map.hazards[0];
        var middle = new Vector2(small.at[0], small.at[1]);
        Drag(Screen(middle), Screen(middle + new Vector2(3f, 0f)));
        var after = (CrateHazard)Model.Map.hazards[0];
        Assert.Equal(small.size, after.size);
        Assert.Equal([middle.X + 3f, middle.Y], after.at);
    }

    [Fact]
    public void New_and_open_ask_once_before_dropping_unsaved_changes()
    {
        var first = Model;
        host.Click("btnEditorNew");
        host.Step();
        Assert.NotSame(first, Model);

        host.Click("btnToolCrate");
        host.Step();
        var changed = Model;
        host.Click("btnEditorNew");
        host.Step();
        Assert.Same(changed, Model);
        Assert.Contains("unsaved changes: NEW again drops them", Model.Message);
        host.Click("btnEditorNew");
        host.Step();
        Assert.NotSame(changed, Model);
        Assert.Empty(Model.Map.hazards);

        // Saved, a level is opened over at once: here a copy of a built-in map from the list.
        host.Click("btnToolSaw");
        host.Step();
        host.Input.KeyDown(Key.Control);
        Keys(Key.S);
        host.Input.KeyUp(Key.Control);
        host.Click("btnEditorOpen");
        host.Step();
        host.Click("btnEditorOpenEntry");
        host.Step();
        Assert.Equal("ROOFTOP YARD COPY", Model.Map.name);
    }

    [Fact]
    public void Play_runs_the_level_as_a_normal_run_and_comes_back_to_the_editor_where_it_left_off()
    {
        int coins = CoinManager.coin;
        host.Click("btnToolSaw");
        host.Step();
        Model.SetFields(f => f.name = "SAW YARD");
        var selected = Model.Selected.ToArray();
        int steps = Model.History.UndoCount;
        var model = Model;
        var view = host.CurrentScene!.Camera.position;

        Keys(Key.F5);
        Assert.Equal(GameScenes.Game, host.CurrentScene!.Name);
        var placed = MapManager.Instance!.Placed!;
        Assert.Equal("SAW YARD", placed.Map.name);
        Assert.Equal(4, placed.Poses.Length);
        Assert.NotNull(placed.Root.GetComponentInChildren<Game.Hazards.SawScripts>());
        var result = new RunDriver(host).Launch(1f);
        Assert.Equal("result", result.Outcome);
        Assert.True(result.Frames > 60);
        // Scored, but nothing paid or kept: anyone can build a level.
        Assert.Equal(coins, CoinManager.coin);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.BestScore(model.Map.number)));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.BestScore(0)));
        // Nor is its recording kept as the last run or a map's best: it names a built-in map.
        Assert.False(File.Exists(Game.Replay.ReplayFiles.LastPath(folder.Path)));
        Assert.False(File.Exists(Game.Replay.ReplayFiles.BestPath(folder.Path, 0)));

        Keys(Key.F5);
        Assert.Equal(GameScenes.Editor, host.CurrentScene!.Name);
        Assert.Same(model, Model);
        Assert.Equal(selected, Model.Selected);
        Assert.Equal(steps, Model.History.UndoCount);
        Assert.Equal(view, host.CurrentScene!.Camera.position);
        // The built-in maps play again from the menu.
        Assert.Null(PlayedLevel.Of(host).Map);

        // The pause panel's menu button comes back here too.
        Keys(Key.F5);
        host.Click("btnPause");
        host.Step(20);
        host.Click("btnPauseMenu");
        host.Step(2);
        Assert.Equal(GameScenes.Editor, host.CurrentScene!.Name);
    }

    [Fact]
    public void Quitting_from_the_menu_says_when_the_editor_holds_unsaved_changes_and_no_stays_with_them_kept()
    {
        string Asked()
        {
            host.Click("btnQuit");
            host.Step();
            Assert.True(host.IsShown("panelExit"));
            return host.CurrentScene!.Find("txtExitUnsaved")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text;
        }
        void ToMenu()
        {
            Keys(Key.Escape);
            Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
            if (host.RunUntil(() => host.IsShown("winDaily"), 1f))
            {
                host.RunUntil(() => false, 0.3f);
                host.Click("btnCloseDaily");
                host.RunUntil(() => false, 0.3f);
            }
        }

        ToMenu();
        Assert.Equal("", Asked());
        host.Click("btnExitNo");

        host.LoadScene(GameScenes.Editor);
        host.Step(2);
        host.Click("btnToolCrate");
        host.Step();
        Assert.True(Model.Unsaved);
        ToMenu();
        Assert.Equal(StartManager.UnsavedEditorText, Asked());
        host.Click("btnExitNo");
        Assert.False(host.QuitRequested);
        Assert.True(EditorSession.Of(host).Model.Unsaved);

        // Saved, the question is the plain one again.
        host.LoadScene(GameScenes.Editor);
        host.Step(2);
        EditorSession.Of(host).Save(folder.Path);
        ToMenu();
        Assert.Equal("", Asked());
    }

    public void Dispose()
    {
        host.Shutdown();
        folder.Dispose();
    }
}
