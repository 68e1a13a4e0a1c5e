/*
 * Assembles the level editor's scene around the host's EditorSession, which holds the level, its
 * file and the view. Build opens the start level the first time, makes the panels through
 * EditorScreen, and connects each button either to the session's model or to EditorControls. The
 * controls get a refresh callback that writes the model's state back into the labels. Opening or
 * starting a level goes through controls.Discarding, and Look then moves the camera to the
 * session's view.
 */
using System.Globalization;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Screens;

/// <summary>Builds the editor scene: the level drawn from the session's model, its panels, and the
/// controls between them. The session outlives the scene, so the scene opens where it was left.</summary>
public static class EditorSceneBuilder
{
    /// <summary>The skies, ground and building colours the editor's buttons step through.</summary>
    static readonly string[][] Skies = [["#5B8FC7", "#CFE6F2"], ["#E8875A", "#FCDCA8"], ["#1B2A4A", "#4F6694"], ["#6FA89A", "#E1F1E8"]];
    /// <summary>
    /// Each choice is ground colour, top and outline, in the order in which the Ground button reads
    /// and sets the map's fields.
    /// </summary>
    static readonly string[][] Grounds = [["#5E7D4F", "#8DB36F", "#2E3B28"], ["#B89B62", "#D9C48E", "#5C4A2A"], ["#6F6A66", "#9A948E", "#34312E"], ["#C9D6E2", "#F4F8FB", "#5D6B78"]];
    static readonly string[][] Buildings = [["#7C8794", "#A7B1BC", "#3B424B"], ["#9A4E3C", "#C27A62", "#4A231A"], ["#8A6A44", "#B38E62", "#44331F"], ["#4F6275", "#7A8EA3", "#26313C"]];

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var session = EditorSession.Of(host);
        var options = host.GetService<GameOptions>();
        // Done once per session: on a later build, Started is already true and the level being
        // edited is kept instead of being opened again from the options.
        if (!session.Started)
        {
            session.Started = true;
            if (options?.EditFile is { } file)
            {
                // A path with no file yet is not an error: it starts a new level at that path.
                if (DataFile.Exists(file)) session.OpenFile(file);
                else session.NewAt(file);
            }
        }
        Look(scene, session);

        var root = scene.CreateObject("Editor");
        var view = root.AddComponent(new EditorView { session = session });
        var canvas = scene.CreateObject("EditorCanvas");
        var ui = EditorScreen.Build(scene, canvas);
        var controls = root.AddComponent(new EditorControls { session = session, view = view, panels = [ui.Toolbar, ui.Side, ui.StatusBar, ui.OpenList.Root.GetComponent<Engine.Ui.UiElement>()!] });
        // Asks the session each time instead of keeping the model in a variable, so the handlers
        // below follow the session if it changes its model.
        EditorModel M() => session.Model;

        // A new piece goes on the ground below the middle of the visible level, so it appears
        // where the user is looking.
        foreach (var (tool, button) in ui.Tools)
            button.onClick += () => M().Place(tool, M().GroundBelow(ViewMiddle(scene, ui)));
        // The change is passed as an action, with Look inside it, so the camera moves only when
        // the level is really replaced.
        ui.New.onClick += () => controls.Discarding("NEW", () =>
        {
            session.NewLevel();
            Look(scene, session);
        });
        ui.Open.onClick += () => ShowOpenList(scene, session, controls, ui.OpenList, options?.DataDir);
        ui.OpenList.Close.onClick += () => ui.OpenList.Root.SetActive(false);
        ui.Save.onClick += controls.Save;
        ui.Publish.onClick += controls.Publish;
        ui.Play.onClick += controls.Play;
        ui.Undo.onClick += () => M().Undo();
        ui.Redo.onClick += () => M().Redo();
        ui.Copy.onClick += () => M().Copy();
        ui.Paste.onClick += () => M().Paste();
        ui.Delete.onClick += () => M().DeleteSelection();
        ui.Grid.onClick += () => M().Snap = !M().Snap;
        ui.Name.onClick += controls.ClickName;
        ui.GravityDown.onClick += () => StepGravity(M(), -1f);
        ui.GravityUp.onClick += () => StepGravity(M(), 1f);
        // Cycle gets the colours in use and a setter, both working on the map that SetFields hands
        // over, so the whole set changes in one edit.
        ui.Sky.onClick += () => M().SetFields(m => Cycle(Skies, [m.skyTop, m.skyBottom], c => (m.skyTop, m.skyBottom) = (c[0], c[1])));
        ui.Ground.onClick += () => M().SetFields(m => Cycle(Grounds, [m.groundColor, m.groundTop, m.groundOutline], c => (m.groundColor, m.groundTop, m.groundOutline) = (c[0], c[1], c[2])));
        ui.Building.onClick += () => M().SetFields(m => Cycle(Buildings, [m.buildingColor, m.buildingTop, m.buildingOutline], c => (m.buildingColor, m.buildingTop, m.buildingOutline) = (c[0], c[1], c[2])));
        ui.Tour.onClick += () => M().SelectOnly([new PieceRef(PieceKind.Tour, 0)]);
        ui.Back.onClick += controls.Back;

        controls.refresh = () =>
        {
            var model = M();
            ui.Grid.label = model.Snap ? "GRID: ON (G)" : "GRID: OFF (G)";
            // While a name is being typed, the button shows the typed text with an underscore as
            // its cursor; otherwise it shows the map's name.
            ui.Name.label = controls.typingName is { } typing ? typing + "_" : model.Map.name;
            ui.Gravity.text = "GRAVITY " + (model.Map.gravity ?? -9.81f).ToString("0.##", CultureInfo.InvariantCulture);
            var where = session.File is null ? session.Source : System.IO.Path.GetFileName(session.File);
            ui.Status.text = $"{model.Map.name}{(model.Unsaved ? " *" : "")}  ({where})  {Describe(model)}";
            ui.Message.text = model.Message ?? "DRAG TO MOVE, CORNERS RESIZE, TOP HANDLE TURNS; WHEEL ZOOMS, RIGHT DRAG PANS";
        };
        // Awakened last, once the handlers and refresh are set, so that nothing starts half wired.
        scene.Awaken(canvas);
        scene.Awaken(root);
    }

    /// <summary>The world point in the middle of the level's part of the screen (left of the side panel).</summary>
    static System.Numerics.Vector2 ViewMiddle(Scene scene, EditorScreen.Parts ui)
    {
        // Falls back to the reference size while the host reports no usable screen size. Half of
        // the side panel's left edge is the middle: an edge at 1080 gives x = 540.
        var screen = scene.Host.ScreenSize is { X: > 0f, Y: > 0f } s ? s : Engine.Ui.Canvas.ReferenceSize;
        return scene.Camera.ScreenToWorld(new System.Numerics.Vector2(ui.Side.ScreenRect(screen).X / 2f, screen.Y / 2f), screen);
    }

    /// <summary>
    /// Empty with nothing selected, kind and index for one piece ("tour 0"), and only the count for
    /// several ("3 pieces").
    /// </summary>
    static string Describe(EditorModel model) => model.Selected.Count switch
    {
        0 => "",
        1 => model.Selected[0].Kind.ToString().ToLowerInvariant() + " " + model.Selected[0].Index,
        int n => n + " pieces",
    };

    static void StepGravity(EditorModel model, float by)
    {
        float now = model.Map.gravity ?? -9.81f;
        // Rounding puts gravity on whole numbers: from the default -9.81, one step down gives -11
        // (from -10.81) and one step up gives -9 (from -8.81). The clamp keeps it from -30 to -1,
        // so it never reaches zero or turns upwards.
        float next = Math.Clamp(MathF.Round(now + by), -30f, -1f);
        model.SetFields(m => m.gravity = next);
    }

    /// <summary>Sets the next colours of the list after the ones in use (the first when they are not listed).</summary>
    static void Cycle(string[][] choices, string[] now, Action<string[]> set)
    {
        // FindIndex gives -1 when the colours are not listed, so at + 1 picks the first choice;
        // after the last of four, 4 % 4 wraps to 0. Case is ignored, so "#5b8fc7" matches
        // "#5B8FC7".
        int at = Array.FindIndex(choices, c => c.SequenceEqual(now, StringComparer.OrdinalIgnoreCase));
        set(choices[(at + 1) % choices.Length]);
    }

    /// <summary>Puts the view where the session's level is seen.</summary>
    static void Look(Scene scene, EditorSession session)
    {
        scene.Camera.position = session.ViewCenter;
        scene.Camera.orthographicSize = session.ViewSize;
    }

    static void ShowOpenList(Scene scene, EditorSession session, EditorControls controls, EditorScreen.OpenList list, string? dataDir)
    {
        var shipped = MapLoader.LoadAll();
        var saved = new List<string>();
        // The nine files written last, newest first. Without a data directory or its level folder,
        // only the shipped maps are listed.
        if (dataDir is not null && Directory.Exists(LevelFiles.Folder(dataDir)))
            saved = Directory.GetFiles(LevelFiles.Folder(dataDir), "*.json").OrderByDescending(File.GetLastWriteTimeUtc).Take(9).ToList();
        // Shipped maps come first and saved files after them; the click handler below and the
        // button colours in FillOpenList both rely on this order.
        var labels = shipped.Select(m => $"{m.number}: {m.name}").Concat(saved.Select(Path.GetFileNameWithoutExtension)).ToList();
        var buttons = EditorScreen.FillOpenList(scene, list, labels!);
        for (int i = 0; i < buttons.Count; i++)
        {
            // A copy for the handler: a for loop has one shared i, which would equal buttons.Count
            // by the time of a click.
            int k = i;
            buttons[i].onClick += () =>
            {
                list.Root.SetActive(false);
                controls.Discarding("OPEN", () =>
                {
                    // Indexes past the shipped maps count into saved: with 10 shipped maps, button
                    // 12 opens saved[2].
                    if (k < shipped.Count) session.OpenShipped(shipped[k].number);
                    else session.OpenFile(saved[k - shipped.Count]);
                    Look(scene, session);
                });
            };
        }
        // The entry buttons are new on each opening, so they have to be awakened here, after the
        // scene's own start.
        scene.Awaken(list.Root);
        list.Root.SetActive(true);
    }
}
