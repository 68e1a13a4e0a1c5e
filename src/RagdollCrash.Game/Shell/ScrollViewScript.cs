namespace RagdollCrash.Game.Shell;

/// <summary>Keeps a vertically scrolled list inside its bounds, every frame.</summary>
public sealed class ScrollViewScript : ScrollBounds
{
    public float min;
    public float max;

    protected override (bool Vertical, float Min, float Max) Bounds => (true, min, max);
}
