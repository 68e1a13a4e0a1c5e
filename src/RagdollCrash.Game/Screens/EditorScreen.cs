/*
 * Lays out the editor's panels and returns their controls, without giving them any behaviour: the
 * caller attaches the clicks and rewrites the changing labels. Build makes the toolbar, the side
 * panel and the status bar, then has Opener make the hidden list of levels. FillOpenList replaces
 * that list's entries and can be called again for each opening. Positions count from the top left
 * with y growing downwards, and the bars are sized for a 1280 by 720 layout.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The editor's panels: the toolbar of pieces along the top, the level's commands and fields on
/// the right, the status line along the bottom, and the list of levels to open.</summary>
public static class EditorScreen
{
    /// <summary>
    /// The order here must match the long constructor call at the end of Build: most of the buttons
    /// share one type, so two swapped arguments would still compile.
    /// </summary>
    public sealed record Parts(UiImage Toolbar, UiImage Side, UiImage StatusBar, Dictionary<PieceTool, UiButton> Tools, UiButton New, UiButton Open, UiButton Save, UiButton Publish,
        UiButton Play, UiButton Undo, UiButton Redo, UiButton Copy, UiButton Paste, UiButton Delete, UiButton Grid, UiButton Name, UiButton GravityDown, UiText Gravity,
        UiButton GravityUp, UiButton Sky, UiButton Ground, UiButton Building, UiButton Tour, UiButton Back, UiText Status, UiText Message, OpenList OpenList);

    /// <summary>The list of levels to open: the built-in maps (as copies) and the saved levels.</summary>
    public sealed record OpenList(GameObject Root, GameObject Entries, UiButton Close);

    /// <summary>
    /// Slightly see-through, so the level still shows faintly behind the bars.
    /// </summary>
    static readonly Color32 Bar = new(24, 30, 42, 225);
    static readonly Vector2 TopLeft = new(0f, 0f);
    static readonly Vector2 TopRight = new(1f, 0f);

    public static Parts Build(Scene scene, GameObject canvas)
    {
        // The bars sort at 10 and their contents at 12, well below the open list, which starts at
        // 60 and so covers them.
        var toolbar = scene.CreateObject("editorToolbar", canvas).AddComponent(Place(new UiImage { color = Bar, cornerRadius = 0f, sortingOrder = 10 }, TopLeft, TopLeft, Vector2.Zero, new Vector2(1280, 60)));
        var tools = new Dictionary<PieceTool, UiButton>();
        float x = 10f;
        // One button per enum value, so a new PieceTool gets its button here by itself. Each moves
        // x by its width plus 6: the first starts at 10 and, if 96 wide, the next at 112.
        foreach (var tool in Enum.GetValues<PieceTool>())
        {
            var b = Small(scene, toolbar.gameObject, "btnTool" + tool, PieceTemplates.Label(tool), TopLeft, new Vector2(x, 8), new Vector2(tool is PieceTool.EndArea ? 112 : 96, 44), Light);
            tools[tool] = b;
            x += b.size.X + 6f;
        }

        // Starts under the 60-high toolbar; its height of 620 leaves 40 for the status bar.
        var side = scene.CreateObject("editorSide", canvas).AddComponent(Place(new UiImage { color = Bar, cornerRadius = 0f, sortingOrder = 10 }, TopRight, TopRight, new Vector2(0, 60), new Vector2(200, 620)));
        var s = side.gameObject;
        float y = 10f;
        // Row and Pair place their buttons at the shared y and then move it by 41, a height of 36
        // and a gap of 5. The order of the calls below is therefore the order on screen.
        UiButton Row(string name, string label, Color32? color = null)
        {
            var b = Small(scene, s, name, label, TopLeft, new Vector2(10, y), new Vector2(180, 36), color ?? Light);
            y += 41f;
            return b;
        }
        (UiButton, UiButton) Pair(string a, string la, string b, string lb, Color32? color = null)
        {
            // Two buttons of 87 with a gap of 6 fill the same 180 as a full row: 10 to 97 and 103
            // to 190.
            var left = Small(scene, s, a, la, TopLeft, new Vector2(10, y), new Vector2(87, 36), color ?? Light);
            var right = Small(scene, s, b, lb, TopLeft, new Vector2(103, y), new Vector2(87, 36), color ?? Light);
            y += 41f;
            return (left, right);
        }
        var (btnNew, btnOpen) = Pair("btnEditorNew", "NEW", "btnEditorOpen", "OPEN");
        var (save, publish) = Pair("btnEditorSave", "SAVE", "btnEditorPublish", "PUBLISH");
        var play = Row("btnEditorPlay", "PLAY (F5)", Green);
        var (undo, redo) = Pair("btnEditorUndo", "UNDO", "btnEditorRedo", "REDO");
        var (copy, paste) = Pair("btnEditorCopy", "COPY", "btnEditorPaste", "PASTE");
        var delete = Row("btnEditorDelete", "DELETE");
        var grid = Row("btnEditorGrid", "GRID: ON");
        y += 6f;
        Label(scene, s, "txtEditorLevel", "THE LEVEL", 16f, TopLeft, new Vector2(10, y), new Vector2(180, 22), 12, Muted);
        y += 26f;
        var name = Row("btnEditorName", "NAME");
        name.fontSize = 16f;
        // Three parts in one row, so neither helper fits and y is moved by hand: minus from 10 to
        // 50, text from 52 to 148, plus from 150 to 190.
        var down = Small(scene, s, "btnEditorGravityDown", "-", TopLeft, new Vector2(10, y), new Vector2(40, 36), Light);
        var gravity = Label(scene, s, "txtEditorGravity", "GRAVITY -9.81", 15f, TopLeft, new Vector2(52, y), new Vector2(96, 36), 12, PlateInk);
        var up = Small(scene, s, "btnEditorGravityUp", "+", TopLeft, new Vector2(150, y), new Vector2(40, 36), Light);
        y += 41f;
        var sky = Row("btnEditorSky", "SKY");
        var ground = Row("btnEditorGround", "GROUND COLOUR");
        var building = Row("btnEditorBuilding", "BUILDING COLOUR");
        var tour = Row("btnEditorTour", "CAMERA TOUR");
        // This row starts at y = 575 and ends at 611 in a panel 620 high, so another row needs a
        // taller panel or tighter steps.
        var back = Row("btnEditorBack", "MENU (ESC)");

        var status = scene.CreateObject("editorStatus", canvas).AddComponent(Place(new UiImage { color = Bar, cornerRadius = 0f, sortingOrder = 10 }, new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(1280, 40)));
        var line = Label(scene, status.gameObject, "txtEditorStatus", "", 18f, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(520, 30), 12, PlateInk, TextAlign.Left);
        // With the pivot at the left middle, the position is where the text begins: this line runs
        // from 12 to 532, and the message from 540 to 1270.
        line.pivot = new Vector2(0f, 0.5f);
        var message = Label(scene, status.gameObject, "txtEditorMessage", "", 18f, new Vector2(0f, 0.5f), new Vector2(540, 0), new Vector2(730, 30), 12, Yellow, TextAlign.Left);
        message.pivot = new Vector2(0f, 0.5f);

        return new Parts(toolbar, side, status, tools, btnNew, btnOpen, save, publish, play, undo, redo, copy, paste, delete, grid, name, down, gravity, up, sky, ground, building, tour, back, line, message, Opener(scene, canvas));
    }

    static readonly Color32 PlateInk = new(236, 240, 248);

    /// <summary>
    /// Moves the pivot to the top left, so positions are the button's corner; the sums in Build
    /// depend on it.
    /// </summary>
    static UiButton Small(Scene scene, GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color32 color)
    {
        var b = Btn(scene, parent, name, label, anchor, position, size, 12, color, 18f);
        b.pivot = TopLeft;
        b.cornerRadius = 10f;
        return b;
    }

    static OpenList Opener(Scene scene, GameObject canvas)
    {
        const int order = 60;
        var root = Overlay(scene, "panelEditorOpen", canvas, order);
        var panel = Panel(scene, "editorOpenBox", root.gameObject, Centre, Centre, Vector2.Zero, new Vector2(900, 560), order + 1);
        Label(scene, panel.gameObject, "txtEditorOpen", "OPEN A LEVEL", 36f, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(800, 46), order + 2, Yellow);
        Label(scene, panel.gameObject, "txtEditorOpenHint", "A BUILT-IN MAP OPENS AS A COPY", 18f, new Vector2(0.5f, 0f), new Vector2(0, 78), new Vector2(800, 24), order + 2, Muted);
        // The entries have a parent of their own, so refilling the list can clear them all without
        // touching the title or the close button. The group is as large as the box, so entry
        // positions count from the box's corner.
        var entries = scene.CreateObject("editorOpenEntries", panel.gameObject);
        entries.AddComponent(Place(new UiGroup { sortingOrder = order + 2 }, TopLeft, TopLeft, Vector2.Zero, new Vector2(900, 560)));
        var close = Btn(scene, panel.gameObject, "btnEditorOpenClose", "CLOSE", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(200, 56), order + 2, Light);
        // Hidden until the caller has filled it and shows it.
        root.gameObject.SetActive(false);
        return new OpenList(root.gameObject, entries, close);
    }

    /// <summary>Fills the open list: one button per entry, three columns.</summary>
    public static List<UiButton> FillOpenList(Scene scene, OpenList list, IReadOnlyList<string> labels)
    {
        // Loops over a copy, since destroying a child may change the list being walked.
        foreach (var child in list.Entries.Children.ToArray()) scene.Destroy(child);
        var buttons = new List<UiButton>();
        for (int i = 0; i < labels.Count; i++)
        {
            // Column is i % 3 and row is i / 3: entry 4 lands in column 1, row 1, at (315, 158).
            // The third column ends at 870, inside the 900-wide box.
            var pos = new Vector2(30 + (i % 3) * 285, 112 + (i / 3) * 46);
            // Entries below the count of built-in maps are light and the rest green, which is
            // right only if the labels list the built-in maps first. The order 64 lies above the
            // box and texts that Opener sorts at 61 and 62.
            var b = Btn(scene, list.Entries, "btnEditorOpenEntry", labels[i], TopLeft, pos, new Vector2(270, 40), 64, i < MapLoaderCount ? Light : Green, 17f);
            b.pivot = TopLeft;
            b.cornerRadius = 10f;
            buttons.Add(b);
        }
        // In the order of the labels, so the caller can match each button to its level by index.
        return buttons;
    }

    static int MapLoaderCount => Level.MapLoader.Count;
}
