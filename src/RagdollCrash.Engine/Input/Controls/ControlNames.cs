/*
 * Turns key and button codes into the short labels a player reads, through two stateless switches.
 * ControlMap.Bind puts these labels in its "is taken" refusals, while ControlMapJson writes the
 * enum names, so rewording a label leaves saved controls readable.
 */
namespace RagdollCrash.Engine.Input.Controls;

/// <summary>The names a player reads for keys and buttons ("Enter", "Esc", "A", "D-pad left").</summary>
public static class ControlNames
{
    /// <summary>
    /// The digit arms subtract the first of their range, so Seven gives "7" and Kp3 "Keypad 3";
    /// this needs each range's values to be consecutive. Bind calls this before checking that the
    /// key is defined, so the last arm must accept any value.
    /// </summary>
    public static string Of(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.Escape => "Esc",
        >= KeyCode.Zero and <= KeyCode.Nine => ((int)(key - KeyCode.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Kp0 and <= KeyCode.Kp9 => "Keypad " + (int)(key - KeyCode.Kp0),
        KeyCode.KpEnter => "Keypad Enter",
        KeyCode.KpAdd => "Keypad +",
        KeyCode.KpSubtract => "Keypad -",
        KeyCode.KpMultiply => "Keypad *",
        KeyCode.KpDivide => "Keypad /",
        KeyCode.KpDecimal => "Keypad .",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Minus => "-",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Equal => "=",
        KeyCode.Backslash => "\\",
        KeyCode.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// An action without a button, as G is by default, reads from the map as None and shows a dash.
    /// Names such as A or RB fall through unchanged.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.None => "—",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };
}
