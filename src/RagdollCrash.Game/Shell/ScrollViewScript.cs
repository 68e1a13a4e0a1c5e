using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>Keeps a scrolled list inside its vertical bounds, every frame: the upright twin of
/// <see cref="ScrollViewMap"/>.</summary>
public sealed class ScrollViewScript : Component
{
    public UiElement rectContent = null!;
    public float min;
    public float max;

    protected override void Update() => Clamp();

    public void Clamp()
    {
        var p = rectContent.anchoredPosition;
        float y = p.Y < min ? min : p.Y > max ? max : p.Y;
        if (y != p.Y) rectContent.anchoredPosition = new Vector2(p.X, y);
    }
}
