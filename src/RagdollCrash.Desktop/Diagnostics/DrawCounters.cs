namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>
/// What one frame's drawing hands to rlgl: vertices, primitive begins (rlBegin) and texture switches
/// (rlSetTexture calls that change the texture named for the next primitives). Raylib's own shape and
/// text functions are counted as they issue them: one begin each, and a texture set and reset around
/// every shape and glyph they draw in quads.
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

    /// <summary>One call of a Raylib function that draws in quads with the shapes (or a font's) texture.</summary>
    public void RaylibQuads(int vertices, uint textureId)
    {
        SetTexture(textureId);
        Begins++;
        Vertices += vertices;
        SetTexture(0);
    }

    /// <summary>One call of a Raylib function that draws untextured triangles.</summary>
    public void RaylibTriangles(int vertices)
    {
        Begins++;
        Vertices += vertices;
    }
}
