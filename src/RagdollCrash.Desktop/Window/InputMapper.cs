using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Input;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Turns Raylib's keyboard, mouse and focus state into the game's input events, by edge: a press is
/// one key-down, a release one key-up. Alt+Enter reaches the game as its own key instead of Enter.
/// </summary>
internal sealed class InputMapper
{
    static readonly (KeyboardKey From, Key To)[] Keys =
    [
        (KeyboardKey.R, Key.R), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.E, Key.E),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A),
        (KeyboardKey.D, Key.D), (KeyboardKey.P, Key.P), (KeyboardKey.Tab, Key.Tab),
    ];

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
        ToggleFullscreen = Screenshot = Quit = false;

        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            input.Enqueue(new InputEvent(nowFocused ? InputKind.FocusGained : InputKind.FocusLost));
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (from, to) in Keys)
        {
            bool enter = to == Key.Enter;
            if (Raylib.IsKeyPressed(from))
            {
                if (enter && alt)
                {
                    altEnterHeld = true;
                    ToggleFullscreen = true;
                    input.KeyDown(Key.AltEnter);
                    continue;
                }
                input.KeyDown(to);
                if (to == Key.F12) Screenshot = true;
                if (to == Key.Escape) Quit = true;
            }
            if (Raylib.IsKeyReleased(from))
            {
                if (enter && altEnterHeld) { altEnterHeld = false; input.KeyUp(Key.AltEnter); continue; }
                input.KeyUp(to);
            }
        }

        var pointer = Raylib.GetMousePosition();
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            input.PointerMove(pointer);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown(pointer);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp(pointer);
    }
}
