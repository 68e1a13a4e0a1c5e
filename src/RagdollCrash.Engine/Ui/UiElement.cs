using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Ui;

/// <summary>
/// A UI rectangle laid out on a 1280 × 720 reference canvas that is scaled to the window. Anchors are
/// fractions of the parent rectangle (0,0 top-left); <see cref="anchoredPosition"/> and
/// <see cref="size"/> are in reference pixels. Shown while its object is active and it is enabled.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 size { get; set; } = new(100, 40);
    /// <summary>Drawn scale on top of the layout (panel show / hide animations).</summary>
    public float scale { get; set; } = 1f;
    /// <summary>Multiplies the element's alpha (fades).</summary>
    public float alpha { get; set; } = 1f;
    public int sortingOrder { get; set; }

    public bool Visible => IsActiveAndEnabled;

    /// <summary>The element's rectangle in screen pixels for a screen of the given size.</summary>
    public UiRect ScreenRect(Vector2 screen)
    {
        var parentEl = gameObject.Parent?.GetComponentInParent<UiElement>();
        UiRect parentRect = parentEl is not null ? parentEl.ScreenRect(screen) : new UiRect(0, 0, screen.X, screen.Y);
        float s = Canvas.ScaleFor(screen) * EffectiveScale();
        var w = size.X * s;
        var h = size.Y * s;
        float baseScale = Canvas.ScaleFor(screen);
        var x = parentRect.X + anchor.X * parentRect.W + anchoredPosition.X * baseScale - pivot.X * w;
        var y = parentRect.Y + anchor.Y * parentRect.H + anchoredPosition.Y * baseScale - pivot.Y * h;
        return new UiRect(x, y, w, h);
    }

    float EffectiveScale()
    {
        float s = scale;
        for (var p = gameObject.Parent; p is not null; p = p.Parent)
        {
            var el = p.GetComponent<UiElement>();
            if (el is not null) { s *= el.scale; }
        }
        return s;
    }

    /// <summary>Alpha including every ancestor's fade.</summary>
    public float EffectiveAlpha()
    {
        float a = alpha;
        for (var p = gameObject.Parent; p is not null; p = p.Parent)
        {
            var el = p.GetComponent<UiElement>();
            if (el is not null) a *= el.alpha;
        }
        return a;
    }
}

public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
    public bool Intersects(UiRect o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
}

public enum TextAlign { Left, Center, Right }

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

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A ring filled clockwise from the top (progress meters).</summary>
    Radial,
}

/// <summary>A filled rounded rectangle; <see cref="_fillAmount"/> is held clamped to 0..1.</summary>
public sealed class UiImage : UiElement
{
    float _fillAmount = 1f;

    public Color32 color { get; set; } = Color32.White;
    public float cornerRadius { get; set; } = 12f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public bool dropShadow { get; set; }
    public Color32 outlineColor { get; set; } = Color32.Clear;
    /// <summary>Colours a fill from green through yellow to red by its amount (the power bar).</summary>
    public bool heatGradient { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A button with press, release and click moments for pointer and scripted input.</summary>
public sealed class UiButton : UiElement
{
    public bool interactable { get; set; } = true;
    public string label { get; set; } = "";
    public float fontSize { get; set; } = 26f;
    public Color32 color { get; set; } = new(255, 196, 40);
    public Color32 labelColor { get; set; } = new(40, 30, 20);
    public float cornerRadius { get; set; } = 14f;
    /// <summary>A drawn glyph instead of a label: "reset", "prev", "next", "power", "pause".</summary>
    public string icon { get; set; } = "";
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    public event Action? onPress;
    public event Action? onRelease;
    public event Action? onClick;

    internal void RaisePress()
    {
        IsPressed = true;
        onPress?.Invoke();
    }

    internal void RaiseRelease(bool inside)
    {
        IsPressed = false;
        onRelease?.Invoke();
        if (inside) onClick?.Invoke();
    }
}
