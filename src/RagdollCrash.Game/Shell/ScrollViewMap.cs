/*
 * Limits the content's X to minX through maxX, both when MapListControls calls Clamp after moving
 * it and on each update.
 */
using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>Keeps a horizontally scrolled list inside its bounds, every frame.</summary>
public sealed class ScrollViewMap : Component
{
    public UiElement rectContent = null!;
    public float minX;
    public float maxX;

    protected override void Update() => Clamp();

    public void Clamp()
    {
        var p = rectContent.anchoredPosition;
        // With minX -500 and maxX 0, 40 becomes 0 and -620 becomes -500.
        float x = p.X < minX ? minX : p.X > maxX ? maxX : p.X;
        if (x != p.X) rectContent.anchoredPosition = new Vector2(x, p.Y);
    }
}
