using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// Where the keyboard and the gamepad enter the game: each key or button is turned into its action
/// through the <see cref="ControlMap"/> and queued on the <see cref="InputState"/>, which is all the
/// game (and a recording) sees. The window feeds it from Raylib; tests feed it the same way.
/// </summary>
/// <remarks>
/// A key or button is released as the action it was pressed as, even when the map changed between.
/// Several controls may hold one action (A and the right trigger both charge): the action goes up when
/// the last of them is let go. While <see cref="Waiting"/>, the next press is not an action but a
/// <see cref="BindPress"/> event for the controls screen, and its release is swallowed too.
/// </remarks>
public sealed class ControlInput(InputState input, ControlMap map)
{
    /// <summary>How far the stick must lean to press a direction, and how far back to let it go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    const int PadSources = 1000, StickSources = 1100;
    static readonly (PadButton Like, int Axis, int Sign)[] StickDirections =
        [(PadButton.DpadLeft, 0, -1), (PadButton.DpadRight, 0, 1), (PadButton.DpadUp, 1, -1), (PadButton.DpadDown, 1, 1)];

    static readonly PadButton[] Buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();

    readonly Dictionary<int, Key> pressedAs = new();
    readonly int[] holders = new int[Enum.GetValues<Key>().Length + 1];
    uint padButtons;
    readonly bool[] stickHeld = new bool[StickDirections.Length];

    public ControlMap Map => map;

    /// <summary>The device the player pressed something on last, for the prompts (set from outside
    /// for the prompts of a screenshot, until the player presses something).</summary>
    public InputDevice LastDevice { get; set; }

    /// <summary>Set by the controls screen while it waits for a key or button; cleared by the press.</summary>
    public bool Waiting { get; set; }

    public bool PadConnected { get; private set; }

    /// <summary>The name the pad in use reports; null without one.</summary>
    public string? PadName { get; private set; }

    /// <summary>A key went down; <paramref name="alt"/> when Alt was held with it. Returns the action it
    /// made (<see cref="Key.AltEnter"/> for Alt with Enter), or <see cref="Key.None"/>.</summary>
    public Key KeyDown(KeyCode key, bool alt = false)
    {
        if (key == KeyCode.None) return Key.None;
        LastDevice = InputDevice.Keyboard;
        var action = Waiting ? Key.None
            : alt && key is KeyCode.Enter or KeyCode.KpEnter ? Key.AltEnter
            : map.ActionOf(key);
        if (!Press((int)key, action)) return Key.None;
        if (Waiting)
        {
            Waiting = false;
            input.Enqueue(new BindPress(InputDevice.Keyboard, key, PadButton.None).ToEvent());
        }
        return action;
    }

    public void KeyUp(KeyCode key) => Release((int)key);

    /// <summary>One poll of the gamepad: presses and releases of its buttons and stick, and its coming and going.</summary>
    public void Pad(in PadState pad)
    {
        if (!pad.Connected)
        {
            if (PadConnected) Lost();
            return;
        }
        if (!PadConnected || pad.Name != PadName)
        {
            if (PadConnected) Lost();
            PadConnected = true;
            PadName = pad.Name;
            Debug.LogInformation($"gamepad: {pad.Name ?? "a gamepad"} connected");
        }
        uint changed = pad.Buttons ^ padButtons;
        padButtons = pad.Buttons;
        foreach (var b in Buttons)
        {
            if ((changed & PadState.Bit(b)) == 0) continue;
            if (pad.IsDown(b)) PressButton(b);
            else Release(PadSources + (int)b);
        }
        for (int d = 0; d < StickDirections.Length; d++)
        {
            var (like, axis, sign) = StickDirections[d];
            float lean = sign * (axis == 0 ? pad.StickX : pad.StickY);
            if (!float.IsFinite(lean)) lean = 0f;
            if (!stickHeld[d] && lean >= StickPress)
            {
                stickHeld[d] = true;
                LastDevice = InputDevice.Gamepad;
                Press(StickSources + d, Waiting ? Key.None : map.ActionOf(like) is var a && a != Key.None ? a : FixedStickAction(like));
            }
            else if (stickHeld[d] && lean < StickRelease)
            {
                stickHeld[d] = false;
                Release(StickSources + d);
            }
        }
    }

    // The stick moves like the d-pad's default even when the d-pad has been given other actions.
    static Key FixedStickAction(PadButton like) => like switch
    {
        PadButton.DpadLeft => Key.Left,
        PadButton.DpadRight => Key.Right,
        PadButton.DpadUp => Key.Up,
        _ => Key.Down,
    };

    void PressButton(PadButton b)
    {
        LastDevice = InputDevice.Gamepad;
        if (Waiting)
        {
            if (!Press(PadSources + (int)b, Key.None)) return;
            Waiting = false;
            input.Enqueue(new BindPress(InputDevice.Gamepad, KeyCode.None, b).ToEvent());
            return;
        }
        Press(PadSources + (int)b, map.ActionOf(b));
    }

    void Lost()
    {
        Debug.LogWarning($"gamepad: {PadName ?? "the gamepad"} pulled out");
        for (int s = PadSources; s < StickSources + StickDirections.Length; s++) Release(s);
        padButtons = 0;
        Array.Clear(stickHeld);
        PadConnected = false;
        PadName = null;
        input.Enqueue(new InputEvent(InputKind.GamepadLost));
    }

    bool Press(int source, Key action)
    {
        if (!pressedAs.TryAdd(source, action)) return false;
        if (action != Key.None && holders[(int)action]++ == 0) input.KeyDown(action);
        return true;
    }

    void Release(int source)
    {
        if (!pressedAs.Remove(source, out var action) || action == Key.None) return;
        if (--holders[(int)action] == 0) input.KeyUp(action);
    }
}
