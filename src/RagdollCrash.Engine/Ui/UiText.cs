using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Ui;

/// <summary>A line of text; its font size is in reference pixels.</summary>
public sealed class UiText : UiElement
{
    /// <summary>The characters shown; counters write numbers into it without a string per change.</summary>
    public TextBuffer Content { get; } = new();
    public string text { get => Content.ToString(); set => Content.Set(value); }

    /// <summary>Shows a number (with a fixed prefix and suffix) without making a string.</summary>
    public void SetNumber(long value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default) => Content.SetNumber(value, prefix, suffix);

    /// <summary>Shows "mm:ss" without making a string.</summary>
    public void SetClock(long minutes, long seconds) => Content.SetClock(minutes, seconds);
    public float fontSize { get; set; } = 28f;
    public Color32 color { get; set; } = Color32.White;
    public TextAlign alignment { get; set; } = TextAlign.Center;
    /// <summary>A dark copy drawn one pixel down for legibility over the world.</summary>
    public bool shadow { get; set; } = true;
}
