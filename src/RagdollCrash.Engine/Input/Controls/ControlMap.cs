namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// Which key and which gamepad button make each of the game's actions. An action is one of the keys the
/// game listens to (<see cref="Key"/>): the game, its recordings and their replays only ever see
/// those, so a remapped key or a gamepad plays and replays exactly as the default keys do.
/// </summary>
/// <remarks>
/// Each action has one key and at most one button, and no key or button makes two actions: taking one
/// that another action has swaps the two, or is refused when the other would be left with nothing.
/// Esc always goes back (it cancels a remapping), and Alt+Enter always toggles fullscreen. A few
/// controls work besides the table while nothing in it claims them: the keypad's Enter and the right
/// trigger confirm and charge, Start pauses, and the left stick moves like the d-pad.
/// </remarks>
public sealed class ControlMap
{
    /// <summary>Every action in the order a player reads them.</summary>
    public static readonly IReadOnlyList<Key> Actions =
    [
        Key.Enter, Key.Escape, Key.Space, Key.R, Key.Left, Key.Right, Key.Up, Key.Down, Key.V, Key.T,
        Key.P, Key.E, Key.F, Key.H, Key.G, Key.M, Key.N, Key.F12, Key.Y, Key.Tab, Key.A, Key.D,
    ];

    static readonly Dictionary<Key, PadButton> DefaultButtons = new()
    {
        [Key.Enter] = PadButton.A,
        [Key.Escape] = PadButton.B,
        [Key.Space] = PadButton.X,
        [Key.R] = PadButton.Y,
        [Key.Left] = PadButton.DpadLeft,
        [Key.Right] = PadButton.DpadRight,
        [Key.Up] = PadButton.DpadUp,
        [Key.Down] = PadButton.DpadDown,
        [Key.V] = PadButton.RB,
        [Key.T] = PadButton.LB,
        [Key.P] = PadButton.LT,
        [Key.E] = PadButton.Back,
        [Key.F] = PadButton.LeftStick,
        [Key.H] = PadButton.RightStick,
    };

    readonly Dictionary<Key, KeyCode> keys = new();
    readonly Dictionary<Key, PadButton> buttons = new();

    public ControlMap() => Reset();

    /// <summary>Goes up by one at every change, so that what shows the map can tell it changed.</summary>
    public int Revision { get; private set; }

    /// <summary>Raised after every change (a remapping, a reset).</summary>
    public event Action? Changed;

    /// <summary>The default key of an action: the key of its own name (Enter for Enter, R for R).</summary>
    public static KeyCode DefaultKey(Key action) => Enum.Parse<KeyCode>(action.ToString());

    public static PadButton DefaultButton(Key action) => DefaultButtons.GetValueOrDefault(action);

    public KeyCode KeyOf(Key action) => keys.GetValueOrDefault(action);

    public PadButton ButtonOf(Key action) => buttons.GetValueOrDefault(action);

    /// <summary>Every action with its key and button, in <see cref="Actions"/> order.</summary>
    public IReadOnlyList<(Key Action, KeyCode Key, PadButton Button)> List() =>
        Actions.Select(a => (a, KeyOf(a), ButtonOf(a))).ToArray();

    /// <summary>The action a key makes, or <see cref="Key.None"/>.</summary>
    public Key ActionOf(KeyCode key)
    {
        if (key == KeyCode.None) return Key.None;
        foreach (var (action, k) in keys)
            if (k == key) return action;
        return FixedAction(key);
    }

    // Keys that no action of the table remaps but the game still listens to: the keypad's Enter, and
    // the editor's modifiers and shortcuts. An action the player puts on one of them takes it first.
    static Key FixedAction(KeyCode key) => key switch
    {
        KeyCode.KpEnter => Key.Enter,
        KeyCode.LeftShift or KeyCode.RightShift => Key.Shift,
        KeyCode.LeftControl or KeyCode.RightControl => Key.Control,
        KeyCode.C => Key.C,
        KeyCode.Z => Key.Z,
        KeyCode.S => Key.S,
        KeyCode.X => Key.X,
        KeyCode.Delete or KeyCode.Backspace => Key.Delete,
        KeyCode.F5 => Key.F5,
        _ => Key.None,
    };

    /// <summary>The action a button makes, or <see cref="Key.None"/>.</summary>
    public Key ActionOf(PadButton button)
    {
        if (button == PadButton.None) return Key.None;
        foreach (var (action, b) in buttons)
            if (b == button) return action;
        return button switch { PadButton.RT => Key.Enter, PadButton.Start => Key.Escape, _ => Key.None };
    }

    /// <summary>Puts the action on the key; the action that had the key gets this action's old one.</summary>
    public Rebinding Bind(Key action, KeyCode key)
    {
        if (key != KeyCode.None && Enum.IsDefined(key) && (action == Key.Escape || key == KeyCode.Escape))
            return new(RebindOutcome.Refused, Key.None, "Esc always goes back");
        return Bind(keys, action, key, "key", ControlNames.Of(key));
    }

    /// <summary>Puts the action on the button; the action that had the button gets this action's old one,
    /// and when this action had none the change is refused, so that no action is left without one.</summary>
    public Rebinding Bind(Key action, PadButton button) => Bind(buttons, action, button, "button", ControlNames.Of(button));

    Rebinding Bind<T>(Dictionary<Key, T> table, Key action, T control, string kind, string name) where T : struct, Enum
    {
        if (!Actions.Contains(action)) return new(RebindOutcome.Refused, Key.None, $"{action} is no action that can be remapped");
        if (IsNone(control) || !Enum.IsDefined(control)) return new(RebindOutcome.Refused, Key.None, $"that {kind} cannot be used");
        var old = table.GetValueOrDefault(action);
        if (EqualityComparer<T>.Default.Equals(old, control)) return new(RebindOutcome.Unchanged, Key.None, null);
        var other = table.FirstOrDefault(p => EqualityComparer<T>.Default.Equals(p.Value, control)).Key;
        if (other != Key.None)
        {
            if (IsNone(old)) return new(RebindOutcome.Refused, other, $"{name} is taken");
            table[other] = old;
        }
        table[action] = control;
        Touch();
        return new(other != Key.None ? RebindOutcome.Swapped : RebindOutcome.Bound, other, null);
    }

    static bool IsNone<T>(T control) where T : struct, Enum => EqualityComparer<T>.Default.Equals(control, default);

    /// <summary>Back to the default keys and buttons (the README's controls).</summary>
    public void Reset()
    {
        keys.Clear();
        buttons.Clear();
        foreach (var action in Actions)
        {
            keys[action] = DefaultKey(action);
            if (DefaultButton(action) is var b and not PadButton.None) buttons[action] = b;
        }
        Touch();
    }

    /// <summary>Whether every action has its default key and button.</summary>
    public bool IsDefault => Actions.All(a => KeyOf(a) == DefaultKey(a) && ButtonOf(a) == DefaultButton(a));

    /// <summary>The same keys and buttons as another map.</summary>
    public void CopyFrom(ControlMap other)
    {
        keys.Clear();
        buttons.Clear();
        foreach (var (a, k) in other.keys) keys[a] = k;
        foreach (var (a, b) in other.buttons) buttons[a] = b;
        Touch();
    }

    void Touch()
    {
        Revision++;
        Changed?.Invoke();
    }
}
