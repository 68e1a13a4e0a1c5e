using System.Numerics;

namespace RagdollCrash.Engine.Rendering;

/// <summary>
/// What a template looks like, for a picture in the UI (a shop entry, a map card): its shapes as built,
/// in drawing order, with the box they fill in the template's own metres. Nothing of it lives in a scene.
/// </summary>
public sealed class TemplatePicture(IReadOnlyList<ShapeRenderer> shapes, Vector2 min, Vector2 max)
{
    public IReadOnlyList<ShapeRenderer> Shapes { get; } = shapes;
    public Vector2 Min { get; } = min;
    public Vector2 Max { get; } = max;
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) * 0.5f;
}
