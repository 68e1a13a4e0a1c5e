using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Ui;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>A font file's glyphs drawn into one picture in memory, waiting for its upload; what Raylib's
/// own font loading does, split so that only the upload needs the window's thread.</summary>
internal sealed unsafe class PreparedFont
{
    const int Padding = 4;
    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    readonly int count;
    readonly int size;

    PreparedFont(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        Path = path;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.count = count;
        this.size = size;
    }

    public string Path { get; }

    /// <summary>Null when the file is no font Raylib can read.</summary>
    public static PreparedFont? Make(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs is not null) Raylib.MemFree(recs);
            return null;
        }
        // As Raylib does: each glyph's own picture is cut from the atlas (the text-into-image calls use them).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new PreparedFont(path, glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>Puts the atlas on the GPU and hands the font over (it then owns the glyphs); null when
    /// the upload fails. Needs the window's thread.</summary>
    public Font? Upload()
    {
        if (glyphs is null) return null;
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        glyphs = null;
        recs = null;
        if (texture.Id != 0 && Raylib.IsFontValid(font)) return font;
        Raylib.UnloadFont(font);
        return null;
    }
}
