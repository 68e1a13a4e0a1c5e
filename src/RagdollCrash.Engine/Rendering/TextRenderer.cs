namespace RagdollCrash.Engine.Rendering;

/// <summary>A short line of text at the object's world position (score pop-ups), drawn centred.</summary>
public sealed class TextRenderer : RenderComponent
{
    /// <summary>The characters shown; a changing number is written into it without a string per change.</summary>
    public Ui.TextBuffer Content { get; } = new();
    public string text { get => Content.ToString(); set => Content.Set(value); }

    /// <summary>Shows a number (with a fixed prefix and suffix) without making a string.</summary>
    public void SetNumber(long value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default) => Content.SetNumber(value, prefix, suffix);
    /// <summary>Font size in pixels of a 720-pixel-high screen; smaller screens scale it down.</summary>
    public float fontSize { get; set; } = 32f;
    /// <summary>The text is never drawn smaller than this many pixels, so it stays legible on small windows.</summary>
    public float minimumPixels { get; set; } = 18f;
    public Color32 color { get; set; } = Color32.White;
    public Color32 outlineColor { get; set; } = new(20, 24, 32);
    /// <summary>Multiplies the colours' alpha (fades).</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>Drawn scale on top of the size (a pop when it appears).</summary>
    public float scale { get; set; } = 1f;
}
