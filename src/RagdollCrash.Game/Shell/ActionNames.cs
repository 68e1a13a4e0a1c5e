using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;

namespace RagdollCrash.Game.Shell;

/// <summary>What each of the game's actions does, as the controls screen lists it, and the name of the
/// key or button that makes it on the device the player used last.</summary>
public static class ActionNames
{
    public static string Of(Key action) => action switch
    {
        Key.Enter => "CONFIRM, CHARGE AND LAUNCH",
        Key.Escape => "BACK, PAUSE",
        Key.Space => "THROW AGAIN, PLAY AGAIN",
        Key.R => "RESET THE RUN",
        Key.Left => "LEFT, PREVIOUS POSE",
        Key.Right => "RIGHT, NEXT POSE",
        Key.Up => "UP, REPLAY FASTER",
        Key.Down => "DOWN, REPLAY SLOWER",
        Key.V => "VEHICLE SHOP",
        Key.T => "CAMERA TOUR",
        Key.P => "WATCH THE REPLAY",
        Key.E => "SHOW THE RESULT",
        Key.F => "REPLAY: FOLLOW CAMERA",
        Key.H => "REPLAY: HIDE CONTROLS",
        Key.G => "REPLAY: EXPORT A CLIP",
        Key.M => "MUSIC ON / OFF",
        Key.N => "SOUND ON / OFF, QUIT: NO",
        Key.F12 => "SCREENSHOT",
        Key.Y => "QUIT: YES",
        Key.Tab => "QUIT: MOVE THE LIT BUTTON",
        Key.A => "MENU: LEFT (SECOND KEY)",
        Key.D => "MENU: RIGHT (SECOND KEY)",
        _ => action.ToString().ToUpperInvariant(),
    };

    /// <summary>The key or button of an action on the device used last, in capitals ("ENTER", "A");
    /// on the gamepad, an action without a button of its own shows its key.</summary>
    public static string Control(ControlInput? controls, Key action)
    {
        var map = controls?.Map;
        if (map is null) return ControlNames.Of(ControlMap.DefaultKey(action)).ToUpperInvariant();
        if (controls!.LastDevice == InputDevice.Gamepad && map.ButtonOf(action) is var b and not PadButton.None)
            return ControlNames.Of(b).ToUpperInvariant();
        return ControlNames.Of(map.KeyOf(action)).ToUpperInvariant();
    }

    /// <summary>A prompt with each <c>{Action}</c> (an action's name, as <c>{Enter}</c>) written as its control.</summary>
    public static string Fill(ControlInput? controls, string format)
    {
        var text = new System.Text.StringBuilder(format.Length + 16);
        for (int i = 0; i < format.Length; i++)
        {
            int close = format[i] == '{' ? format.IndexOf('}', i) : -1;
            if (close > i && Enum.TryParse<Key>(format.AsSpan(i + 1, close - i - 1), out var action))
            {
                text.Append(Control(controls, action));
                i = close;
            }
            else text.Append(format[i]);
        }
        // The d-pad's two sides read as one.
        return text.Replace("D-PAD LEFT / D-PAD RIGHT", "D-PAD").ToString();
    }
}
