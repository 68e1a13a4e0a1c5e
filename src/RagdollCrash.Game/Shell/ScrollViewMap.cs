namespace RagdollCrash.Game.Shell;

/// <summary>Keeps a horizontally scrolled list inside its bounds, every frame.</summary>
public sealed class ScrollViewMap : ScrollBounds
{
    public float minX;
    public float maxX;

    protected override (bool Vertical, float Min, float Max) Bounds => (false, minX, maxX);
}
