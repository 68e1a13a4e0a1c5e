using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The controls screen at work: Up / Down (and Left / Right between the columns) pick a row, Enter or
/// a click waits for the new key or button ("press a key or button…"), and the next press is put on
/// the row's action; Esc cancels the wait, and otherwise goes back. A key or button another action has
/// is swapped with this action's, or refused when this action has none to give; either way the line
/// under the list says so. Every change is saved at once.
/// </summary>
public sealed class ControlsList : Component
{
    public const string WaitingText = "press a key or button…";
    public static readonly Color32 RowColor = new(52, 62, 80);
    public static readonly Color32 PadInk = new(140, 200, 255);
    static readonly Color32 ChosenColor = new(84, 100, 128), WaitingColor = new(200, 140, 40);

    public List<ControlsScreen.Row> rows = [];
    public UiText status = null!;
    public UiButton reset = null!, exit = null!;
    int selected;
    int revision = -1;

    /// <summary>The row whose action waits for a key or button; -1 when none does.</summary>
    public int WaitingRow { get; private set; } = -1;
    /// <summary>The row that Enter remaps: 0.. the actions, then RESET TO DEFAULTS and BACK.</summary>
    public int Selected => selected;

    ControlsFile? File => Scene.Host.GetService<ControlsFile>();
    ControlInput? Input => Scene.Host.GetService<ControlInput>();
    ControlMap Map => File?.Map ?? fallback;
    readonly ControlMap fallback = new();

    protected override void Start() => Show();

    protected override void OnDestroy()
    {
        // Leaving the screen while it waits must not leave the next press swallowed.
        if (WaitingRow >= 0 && Input is { } i) i.Waiting = false;
    }

    /// <summary>Waits for the key or button of a row's action.</summary>
    public void Choose(int row)
    {
        if (row < 0 || row >= rows.Count) return;
        selected = row;
        WaitingRow = row;
        if (Input is { } i) i.Waiting = true;
        status.text = WaitingText;
        Show();
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        Map.Reset();
        status.text = Saved("BACK TO THE DEFAULT CONTROLS");
        Show();
    }

    public void Leave()
    {
        StopWaiting();
        Scene.Host.LoadScene(Scene.Host.GetService<ControlsScreen.Origin>()?.Scene ?? GameScenes.Start);
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (WaitingRow >= 0)
        {
            foreach (var e in input.FrameEvents)
                if (BindPress.TryRead(e, out var press))
                {
                    Bind(press);
                    break;
                }
            if (Map.Revision != revision) Show();
            return;
        }
        if (input.TakeKeyDown(Key.Escape))
        {
            Leave();
            return;
        }
        int last = rows.Count + 1;
        int to = selected;
        if (input.GetKeyDown(Key.Up)) to--;
        if (input.GetKeyDown(Key.Down)) to++;
        if (input.GetKeyDown(Key.Left) && to >= ControlsScreen.RowsPerColumn && to < rows.Count) to -= ControlsScreen.RowsPerColumn;
        if (input.GetKeyDown(Key.Right) && to < rows.Count) to = Math.Min(to + ControlsScreen.RowsPerColumn, rows.Count - 1);
        to = Math.Clamp(to, 0, last);
        if (to != selected)
        {
            selected = to;
            Show();
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (selected < rows.Count) Choose(selected);
            else if (selected == rows.Count) ResetToDefaults();
            else Leave();
        }
        else if (Map.Revision != revision) Show();
    }

    void Bind(BindPress press)
    {
        var row = rows[WaitingRow];
        StopWaiting();
        string name = Upper(press.Device == InputDevice.Gamepad ? ControlNames.Of(press.Button) : ControlNames.Of(press.Key));
        if (IsCancel(press))
        {
            status.text = "KEPT AS IT WAS";
            Show();
            return;
        }
        var action = ActionNames.Of(row.Action);
        string oldName = Upper(press.Device == InputDevice.Gamepad ? ControlNames.Of(Map.ButtonOf(row.Action)) : ControlNames.Of(Map.KeyOf(row.Action)));
        var done = press.Device == InputDevice.Gamepad ? Map.Bind(row.Action, press.Button) : Map.Bind(row.Action, press.Key);
        status.text = done.Outcome switch
        {
            RebindOutcome.Bound => Saved($"{action} IS NOW ON {name}"),
            RebindOutcome.Swapped => Saved($"{action} IS NOW ON {name}; {ActionNames.Of(done.Other)} TOOK {oldName}"),
            RebindOutcome.Unchanged => $"{action} STAYS ON {name}",
            _ when done.Other != Key.None => $"{name} STAYS WITH {ActionNames.Of(done.Other)}: {action} HAS NO BUTTON TO SWAP",
            _ => $"{name} CANNOT BE USED: {Upper(done.Why ?? "")}",
        };
        Show();
    }

    /// <summary>Esc on the keyboard; on a pad, the back action's button (B unless moved) or Start, which
    /// always pauses: so a pad alone can leave a wait as a keyboard can.</summary>
    bool IsCancel(BindPress press) => press.Device == InputDevice.Gamepad
        ? press.Button == PadButton.Start || press.Button == Map.ButtonOf(Key.Escape)
        : press.Key == KeyCode.Escape;

    string Saved(string what) =>
        File is { } f && !f.Save() ? $"{what} (NOT SAVED: {Upper(f.LastSaveError ?? "")})" : what;

    static string Upper(string s) => s.ToUpperInvariant();

    void StopWaiting()
    {
        WaitingRow = -1;
        if (Input is { } i) i.Waiting = false;
    }

    /// <summary>Writes every row's key and button, and lights the chosen row.</summary>
    void Show()
    {
        revision = Map.Revision;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Key.text = ControlNames.Of(Map.KeyOf(row.Action));
            row.Button.text = ControlNames.Of(Map.ButtonOf(row.Action));
            bool waiting = i == WaitingRow;
            row.Back.color = waiting ? WaitingColor : i == selected ? ChosenColor : RowColor;
            // Dark on the waiting row's orange, so that its controls still read.
            row.Name.color = waiting ? Ui.Ink : StartScreenParts.Light;
            row.Key.color = waiting ? Ui.Ink : Ui.Yellow;
            row.Button.color = waiting ? Ui.Ink : PadInk;
        }
        reset.color = selected == rows.Count ? StartScreenParts.Green : StartScreenParts.Light;
        exit.color = selected == rows.Count + 1 ? StartScreenParts.Green : Ui.Yellow;
    }
}
