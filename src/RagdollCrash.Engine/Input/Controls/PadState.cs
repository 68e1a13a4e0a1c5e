namespace RagdollCrash.Engine.Input.Controls;

/// <summary>One poll of a gamepad: whether one is there, its name, the buttons held (bit n for
/// <see cref="PadButton"/> n) and the left stick (-1..1 each way, y down as the pads report it).</summary>
public readonly record struct PadState(bool Connected, string? Name, uint Buttons, float StickX = 0f, float StickY = 0f)
{
    public static readonly PadState None = new(false, null, 0u);

    public bool IsDown(PadButton b) => (Buttons & Bit(b)) != 0;

    public static uint Bit(PadButton b) => 1u << (int)b;

    /// <summary>A pad with these buttons held.</summary>
    public static PadState Holding(string name, params PadButton[] held) =>
        new(true, name, held.Aggregate(0u, (bits, b) => bits | Bit(b)));
}
