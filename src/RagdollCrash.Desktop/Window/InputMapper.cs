using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Input;

namespace RagdollCrash.Desktop.Window;

/// <summary>What Raylib knows of one key after a poll: its edges, whether it is down, and how many
/// presses reached its queue of pressed keys since the last poll.</summary>
internal readonly record struct KeyReading(bool Down, bool Pressed, bool Released, int Queued);

/// <summary>
/// Turns Raylib's keyboard, mouse and focus state into the game's input events, by edge: a press is
/// one key-down, a release one key-up. Alt+Enter reaches the game as its own key instead of Enter.
/// </summary>
internal sealed class InputMapper
{
    internal static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.R, Key.R), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.E, Key.E),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D), (KeyboardKey.P, Key.P), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.V, Key.V),
        (KeyboardKey.M, Key.M), (KeyboardKey.N, Key.N), (KeyboardKey.T, Key.T), (KeyboardKey.Y, Key.Y),
    ];

    readonly Dictionary<KeyboardKey, int> queued = new();
    Vector2 lastPointer = new(float.NaN);
    bool focused = true;
    bool altEnterHeld;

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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(pointer);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Wheel(wheel);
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
