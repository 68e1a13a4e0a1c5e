using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Turns Raylib's keyboard, mouse, gamepad and focus state into the game's input, by edge: a press is
/// one key-down, a release one key-up. Keys and buttons go through the player's controls
/// (<see cref="ControlInput"/>), which make them the game's actions; Alt+Enter reaches the game as its
/// own key instead of Enter. A click or a key tap shorter than a frame is a press and a release like any other.
/// </summary>
internal sealed class InputMapper(RawClicks? clicks = null)
{
    static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    const int MaxPads = 4;
    // A trigger counts as pressed past this (its axis runs from -1 at rest to 1).
    const float TriggerPress = 0.2f;

    static readonly (MouseButton From, Key To)[] OtherButtons = [(MouseButton.Middle, Key.MouseMiddle), (MouseButton.Right, Key.MouseRight)];

    readonly Dictionary<KeyboardKey, int> queued = new();
    readonly List<KeyboardKey> pressOrder = new();
    Vector2 lastPointer = new(float.NaN);
    bool focused = true;
    int pad = -1;
    string? padName;
    // Left-button presses the display reported at the last poll that Raylib has not shown as an edge
    // yet, and edges Raylib showed before the display's report of them came in.
    int pressesUnseen;
    int edgesAhead;
    bool buttonWasDown;

    /// <summary>Alt+Enter went down this frame (the window toggles fullscreen).</summary>
    public bool ToggleFullscreen { get; private set; }
    /// <summary>The screenshot key went down this frame (the window saves a screenshot).</summary>
    public bool Screenshot { get; private set; }

    public void Poll(InputState input, ControlInput controls)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            input.Enqueue(new InputEvent(nowFocused ? InputKind.FocusGained : InputKind.FocusLost));
        }

        // Raylib's edges compare the key's state at two polls, so a tap shorter than a frame leaves
        // no edge at all; its queue of pressed keys still has it.
        queued.Clear();
        pressOrder.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            queued[k] = queued.GetValueOrDefault(k) + 1;
            pressOrder.Add(k);
        }

        bool alt = AltWithEnter(Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt), pressOrder);
        BeginKeys();
        foreach (var code in Keys)
        {
            var from = (KeyboardKey)code;
            MapKey(controls, code, new KeyReading(Raylib.IsKeyDown(from), Raylib.IsKeyPressed(from), Raylib.IsKeyReleased(from), queued.GetValueOrDefault(from)), alt);
        }

        var pointer = Raylib.GetMousePosition();
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            input.PointerMove(pointer);
        }
        // Presses anywhere on the display: only those while the pointer is over the focused window are ours.
        int presses = clicks?.TakePresses() ?? 0;
        if (!nowFocused || !Raylib.IsCursorOnScreen()) presses = 0;
        MapButton(input, new KeyReading(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), presses), pointer);
        foreach (var (from, to) in OtherButtons)
        {
            if (Raylib.IsMouseButtonPressed(from)) input.KeyDown(to);
            if (Raylib.IsMouseButtonReleased(from)) input.KeyUp(to);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 65536) input.Type((char)c);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Wheel(wheel);
        controls.Pad(ReadPad());
    }

    /// <summary>
    /// Whether Alt goes with an Enter of this poll: held now, or pressed before Enter within the poll
    /// (a quick Alt+Enter is over before the poll looks at Alt, but the queue of pressed keys keeps its order).
    /// </summary>
    internal static bool AltWithEnter(bool altDown, IReadOnlyList<KeyboardKey> pressOrder)
    {
        if (altDown) return true;
        for (int i = 0; i < pressOrder.Count; i++)
        {
            if (pressOrder[i] is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) return true;
            if (pressOrder[i] is KeyboardKey.Enter or KeyboardKey.KpEnter) return false;
        }
        return false;
    }

    /// <summary>The first pad there is, the one in use kept while it stays; its name read once.</summary>
    PadState ReadPad()
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (int i = 0; i < MaxPads && pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) pad = i;
            if (pad < 0) return PadState.None;
            padName = Raylib.GetGamepadName_(pad);
        }
        uint held = 0;
        foreach (var b in Buttons)
            if (Raylib.IsGamepadButtonDown(pad, (GamepadButton)b)) held |= PadState.Bit(b);
        // Pads whose triggers are only axes press them too.
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPress) held |= PadState.Bit(PadButton.LT);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPress) held |= PadState.Bit(PadButton.RT);
        return new PadState(true, padName, held, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    /// <summary>
    /// Queues the pointer's button events for the frame. Raylib shows only the button's state at each
    /// poll, so a click within one frame leaves no edge; the display's own count of presses
    /// (<see cref="KeyReading.Queued"/>) still has it. The two are not read at the same instant: a
    /// press the display reported is only taken as missed once Raylib has had a whole poll to show it,
    /// so such a click arrives a frame late rather than a slow press arriving twice.
    /// </summary>
    internal void MapButton(InputState input, KeyReading button, Vector2 pointer)
    {
        int fresh = button.Queued;
        if (button.Pressed)
        {
            if (pressesUnseen > 0) pressesUnseen--;
            else if (fresh > 0) fresh--;
            else edgesAhead++;
        }
        bool missed = pressesUnseen > 0;
        int paid = Math.Min(edgesAhead, fresh);
        edgesAhead -= paid;
        pressesUnseen = fresh - paid;
        if (missed)
        {
            // Over before Raylib looked: from up, a click; from held, a quick let-go and press again.
            if (buttonWasDown)
            {
                input.PointerUp(pointer);
                input.PointerDown(pointer);
            }
            else
            {
                input.PointerDown(pointer);
                input.PointerUp(pointer);
            }
        }
        if (button.Pressed) input.PointerDown(pointer);
        if (button.Released) input.PointerUp(pointer);
        buttonWasDown = button.Down;
    }

    /// <summary>Clears the flags of the last frame before the keys of a new one are mapped.</summary>
    internal void BeginKeys() => ToggleFullscreen = Screenshot = false;

    /// <summary>Passes on the events of one key for the frame from what Raylib read of it.</summary>
    internal void MapKey(ControlInput controls, KeyCode key, KeyReading reading, bool alt)
    {
        if (!reading.Pressed && reading.Queued > 0)
        {
            // It went down since the last poll without leaving an edge: if it was held before, it was
            // let go first; if it is up now, it was let go again.
            if (reading.Down || reading.Released) controls.KeyUp(key);
            Press(controls, key, alt);
            if (!reading.Down) controls.KeyUp(key);
            return;
        }
        if (reading.Pressed) Press(controls, key, alt);
        if (reading.Released) controls.KeyUp(key);
    }

    void Press(ControlInput controls, KeyCode key, bool alt)
    {
        var made = controls.KeyDown(key, alt);
        if (made == Key.AltEnter) ToggleFullscreen = true;
        if (made == Key.F12) Screenshot = true;
    }
}

/// <summary>What Raylib knows of one key after a poll: its edges, whether it is down, and how many
/// presses reached its queue of pressed keys since the last poll.</summary>
internal readonly record struct KeyReading(bool Down, bool Pressed, bool Released, int Queued);
