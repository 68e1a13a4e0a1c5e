using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>Keeps a scrolled list inside its bounds on one axis, every frame.</summary>
public abstract class ScrollBounds : Component
{
    public UiElement rectContent = null!;

    /// <summary>The axis held (false: x, true: y) and its bounds.</summary>
    protected abstract (bool Vertical, float Min, float Max) Bounds { get; }

    protected override void Update() => Clamp();

    public void Clamp()
    {
        var (vertical, min, max) = Bounds;
        var p = rectContent.anchoredPosition;
        float v = vertical ? p.Y : p.X;
        float held = v < min ? min : v > max ? max : v;
        if (held != v) rectContent.anchoredPosition = vertical ? new Vector2(p.X, held) : new Vector2(held, p.Y);
    }
}
