using System.Numerics;

namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// A key or button pressed while the controls screen waited for one. It reaches the game as an input
/// event of its own (the key's or button's number as the pointer's x, the device as its y), so that a
/// recording of the session replays the remapping as it happened.
/// </summary>
public readonly record struct BindPress(InputDevice Device, KeyCode Key, PadButton Button)
{
    public InputEvent ToEvent() =>
        new(InputKind.Bind, Pointer: new Vector2(Device == InputDevice.Gamepad ? (int)Button : (int)Key, (int)Device));

    /// <summary>The press an event carries; false for any other event, or one naming no key or button.</summary>
    public static bool TryRead(InputEvent e, out BindPress press)
    {
        press = default;
        if (e.Kind != InputKind.Bind || !float.IsFinite(e.Pointer.X) || !float.IsFinite(e.Pointer.Y)) return false;
        int code = (int)e.Pointer.X;
        if (e.Pointer.Y == (int)InputDevice.Gamepad)
        {
            if (!Enum.IsDefined((PadButton)code) || code == 0) return false;
            press = new(InputDevice.Gamepad, KeyCode.None, (PadButton)code);
            return true;
        }
        if (e.Pointer.Y != (int)InputDevice.Keyboard || !Enum.IsDefined((KeyCode)code) || code == 0) return false;
        press = new(InputDevice.Keyboard, (KeyCode)code, PadButton.None);
        return true;
    }
}
