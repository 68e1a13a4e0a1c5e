namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>
/// What one frame's drawing hands to rlgl: vertices, primitive begins (rlBegin) and texture switches
/// (rlSetTexture calls that change the texture named for the next primitives; Raylib's own shape and
/// text functions set one and reset it around every shape and glyph, which counts two).
/// </summary>
internal sealed class DrawCounters
{
    uint texture;

    public int Vertices { get; private set; }
    public int Begins { get; private set; }
    public int TextureSwitches { get; private set; }

    public void StartFrame()
    {
        Vertices = Begins = TextureSwitches = 0;
        texture = 0;
    }

    public void Begin() => Begins++;

    public void AddVertices(int count) => Vertices += count;

    public void SetTexture(uint id)
    {
        if (id == texture) return;
        texture = id;
        TextureSwitches++;
    }
}
