/*
 * Builds the controls scene in code and wires it to a ControlsList, which handles the row choice,
 * the reset and the way out. Opening the screen first records the scene it was called from, then
 * loads this one. Building lays out the headings and one button per action, adds a fixed line for
 * fullscreen, and only then creates the list from the finished rows and attaches the click
 * handlers.
 */
using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>
/// The controls scene: every action with its key and gamepad button in two columns, remapped by
/// choosing a row and pressing the new key or button, with RESET TO DEFAULTS and BACK under them.
/// </summary>
public static class ControlsScreen
{
    public const string SceneName = "controls";
    /// <summary>
    /// The headings cover two columns, so 24 lines fit under them: up to 23 actions plus the
    /// fullscreen line.
    /// </summary>
    public const int RowsPerColumn = 12;
    /// <summary>
    /// Rows start 37 apart (34 high plus a gap of 3), so the twelfth begins at 120 + 11 * 37 = 527
    /// and ends at 561.
    /// </summary>
    const float RowHeight = 34f, RowGap = 3f, ColumnWidth = 600f, Top = 120f;

    /// <summary>
    /// One remappable line: Back is the clickable row itself, and the three texts are its children.
    /// </summary>
    public sealed record Row(Key Action, UiButton Back, UiText Name, UiText Key, UiText Button);

    public sealed record Parts(ControlsList List, IReadOnlyList<Row> Rows, UiText Status, UiButton Reset, UiButton Exit);

    /// <summary>Where BACK goes: the scene the screen was opened from.</summary>
    public sealed class Origin
    {
        /// <summary>
        /// Holds the start scene until Open records another.
        /// </summary>
        public string Scene { get; set; } = GameScenes.Start;
    }

    /// <summary>Opens the controls scene from the scene in play, which BACK then returns to.</summary>
    public static void Open(Scene from)
    {
        // With no Origin service registered the scene still loads, but the caller's name is not
        // recorded.
        if (from.Host.GetService<Origin>() is { } origin) origin.Scene = from.Name;
        from.Host.LoadScene(SceneName);
    }

    public static Parts Build(Scene scene)
    {
        scene.Camera.background = new Color32(40, 52, 72);
        var canvas = scene.CreateObject("Controls");
        var title = Label(scene, canvas, "txtControlsTitle", "CONTROLS", 52f, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(600, 64), 2, Yellow);
        title.shadow = true;
        for (int c = 0; c < 2; c++)
        {
            float x = ColumnX(c);
            Label(scene, canvas, $"txtHeadAction{c}", "ACTION", 18f, new Vector2(0f, 0f), new Vector2(x + 14, 98), new Vector2(330, 24), 2, Muted, TextAlign.Left);
            Label(scene, canvas, $"txtHeadKey{c}", "KEY", 18f, new Vector2(0f, 0f), new Vector2(x + 350, 98), new Vector2(125, 24), 2, Muted);
            Label(scene, canvas, $"txtHeadPad{c}", "GAMEPAD", 18f, new Vector2(0f, 0f), new Vector2(x + 478, 98), new Vector2(118, 24), 2, Muted);
        }

        var rows = new List<Row>();
        var actions = ControlMap.Actions;
        // Runs one pass beyond the last action; that extra pass makes the fullscreen line.
        for (int i = 0; i <= actions.Count; i++)
        {
            // Fills the first column downwards before the second: index 13 gives column 1, row 1.
            int c = i / RowsPerColumn, r = i % RowsPerColumn;
            var at = new Vector2(ColumnX(c), Top + r * (RowHeight + RowGap));
            // AltEnter only fills the variable on the extra pass; the name, the label and the Row
            // record never use it there.
            var action = i < actions.Count ? actions[i] : Key.AltEnter;
            var back = Btn(scene, canvas, i < actions.Count ? $"ctl_{action}" : "ctl_Fullscreen", "", new Vector2(0f, 0f), at, new Vector2(ColumnWidth, RowHeight), 3, ControlsList.RowColor);
            back.cornerRadius = 10f;
            // The texts are placed relative to the row, so their offsets 14, 350 and 478 must
            // match those of the headings to stay lined up.
            var g = back.gameObject;
            var name = Label(scene, g, "txtAction", i < actions.Count ? ActionNames.Of(action) : "FULLSCREEN", 18f, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(330, 30), 4, Light, TextAlign.Left);
            var key = Label(scene, g, "txtKey", "", 19f, new Vector2(0f, 0.5f), new Vector2(350, 0), new Vector2(125, 30), 4, Yellow);
            var pad = Label(scene, g, "txtButton", "", 19f, new Vector2(0f, 0.5f), new Vector2(478, 0), new Vector2(118, 30), 4, ControlsList.PadInk);
            foreach (var t in new[] { name, key, pad }) t.shadow = false;
            if (i == actions.Count)
            {
                // Not remappable: shown so that every control is on the list.
                back.interactable = false;
                key.text = "Alt+Enter";
                pad.text = "—";
                // Skipping the add keeps this line out of the rows, so it gets no click handler
                // and the list never receives it.
                continue;
            }
            rows.Add(new Row(action, back, name, key, pad));
        }

        var status = Label(scene, canvas, "txtControlsStatus", "", 22f, new Vector2(0.5f, 1f), new Vector2(0, -114), new Vector2(1200, 30), 2, Light);
        var reset = Btn(scene, canvas, "btnControlsReset", "RESET TO DEFAULTS", new Vector2(0.5f, 1f), new Vector2(-170, -40), new Vector2(300, 56), 3, Light, 24f);
        var exit = Btn(scene, canvas, "btnControlsBack", "BACK", new Vector2(0.5f, 1f), new Vector2(170, -40), new Vector2(300, 56), 3, fontSize: 26f);
        var list = canvas.AddComponent(new ControlsList { rows = rows, status = status, reset = reset, exit = exit });
        for (int i = 0; i < rows.Count; i++)
        {
            // A copy for each pass: the handlers would otherwise share the loop variable and all
            // pass its final value, rows.Count.
            int row = i;
            rows[i].Back.onClick += () => list.Choose(row);
        }
        reset.onClick += list.ResetToDefaults;
        exit.onClick += list.Leave;
        // Comes after the rows, the list and the handlers are in place, so whatever wakes under
        // the canvas finds them complete.
        scene.Awaken(canvas);
        return new Parts(list, rows, status, reset, exit);
    }

    // Centred on the screen: two columns of 600 with 20 between them.
    static float ColumnX(int column) => 30f + column * (ColumnWidth + 20f);
}
