using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Input;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Turns Raylib's keyboard, mouse and focus state into the game's input events, by edge: a press is
/// one key-down, a release one key-up. Alt+Enter reaches the game as its own key instead of Enter.
/// A click or a key tap shorter than a frame is a press and a release like any other.
/// </summary>
internal sealed class InputMapper(RawClicks? clicks = null)
{
    internal static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.R, Key.R), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.E, Key.E),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D), (KeyboardKey.P, Key.P), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.V, Key.V),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.T, Key.T), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.H, Key.H), (KeyboardKey.F, Key.F), (KeyboardKey.G, Key.G), (KeyboardKey.S, Key.S),
    ];

    readonly Dictionary<KeyboardKey, int> queued = new();
    Vector2 lastPointer = new(float.NaN);
    bool focused = true;
    bool altEnterHeld;
    // Left-button presses the display reported at the last poll that Raylib has not shown as an edge
    // yet, and edges Raylib showed before the display's report of them came in.
    int pressesUnseen;
    int edgesAhead;
    bool buttonWasDown;

    /// <summary>Alt+Enter went down this frame (the window toggles fullscreen).</summary>
    public bool ToggleFullscreen { get; private set; }
    /// <summary>F12 went down this frame (the window saves a screenshot).</summary>
    public bool Screenshot { get; private set; }
    /// <summary>Escape went down this frame.</summary>
    public bool Quit { get; private set; }

    public void Poll(InputState input)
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
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            queued[k] = queued.GetValueOrDefault(k) + 1;

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        BeginKeys();
        foreach (var (from, to) in Keys)
            MapKey(input, to, new KeyReading(Raylib.IsKeyDown(from), Raylib.IsKeyPressed(from), Raylib.IsKeyReleased(from), queued.GetValueOrDefault(from)), alt);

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
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Wheel(wheel);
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
    internal void BeginKeys() => ToggleFullscreen = Screenshot = Quit = false;

    /// <summary>Queues the events of one key for the frame from what Raylib read of it.</summary>
    internal void MapKey(InputState input, Key to, KeyReading key, bool alt)
    {
        if (!key.Pressed && key.Queued > 0)
        {
            // It went down since the last poll without leaving an edge: if it was held before, it was
            // let go first; if it is up now, it was let go again.
            if (key.Down || key.Released) Release(input, to);
            Press(input, to, alt);
            if (!key.Down) Release(input, to);
            return;
        }
        if (key.Pressed) Press(input, to, alt);
        if (key.Released) Release(input, to);
    }

    void Press(InputState input, Key to, bool alt)
    {
        if (to == Key.Enter && alt)
        {
            altEnterHeld = true;
            ToggleFullscreen = true;
            input.KeyDown(Key.AltEnter);
            return;
        }
        input.KeyDown(to);
        if (to == Key.F12) Screenshot = true;
        if (to == Key.Escape) Quit = true;
    }

    void Release(InputState input, Key to)
    {
        if (to == Key.Enter && altEnterHeld)
        {
            altEnterHeld = false;
            input.KeyUp(Key.AltEnter);
            return;
        }
        input.KeyUp(to);
    }
}

/// <summary>What Raylib knows of one key after a poll: its edges, whether it is down, and how many
/// presses reached its queue of pressed keys since the last poll.</summary>
internal readonly record struct KeyReading(bool Down, bool Pressed, bool Released, int Queued);
