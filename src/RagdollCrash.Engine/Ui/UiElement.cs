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
        float baseScale = gameObject.Scene.Canvas.ScaleOf(screen);
        float s = baseScale * EffectiveScale();
        var w = size.X * s;
        var h = size.Y * s;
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

public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A ring filled clockwise from the top (progress meters).</summary>
    Radial,
}
