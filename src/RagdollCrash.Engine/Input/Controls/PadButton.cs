namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// A button of a gamepad in the common layout, numbered as Raylib numbers them: the face buttons by
/// the names an Xbox-style pad prints on them (A at the bottom), the shoulders, the triggers (read as
/// buttons once pressed past a little), the middle buttons and the sticks' clicks.
/// </summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1, DpadRight, DpadDown, DpadLeft,
    Y = 5, B, A, X,
    LB = 9, LT, RB, RT,
    Back = 13, Guide, Start,
    LeftStick = 16, RightStick,
}
