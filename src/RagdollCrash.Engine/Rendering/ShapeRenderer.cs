using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

/// <summary>Anything the window draws in the world, in sorting order.</summary>
public abstract class RenderComponent : Component
{
    public int sortingOrder { get; set; }
}

public enum ShapeKind
{
    /// <summary>A rounded bar along local x: <see cref="ShapeRenderer.length"/> between cap centres, <see cref="ShapeRenderer.radius"/> thick.</summary>
    Capsule,
    Box,
    Circle,
    /// <summary>A convex or concave polygon of local points (ground pieces).</summary>
    Polygon,
    /// <summary>An x-ray bone along local x (two knobs each end and a shaft).</summary>
    Bone,
}

/// <summary>
/// The game's sprites: flat shapes with a fill colour and an outline, drawn in the object's frame.
/// </summary>
public sealed class ShapeRenderer : RenderComponent
{
    public ShapeKind shape { get; set; }
    public Color32 color { get; set; } = Color32.White;
    public Color32 outlineColor { get; set; } = Color32.Clear;
    /// <summary>Outline thickness in screen pixels.</summary>
    public float outlineWidth { get; set; }
    public float length { get; set; } = 1f;
    public float radius { get; set; } = 0.1f;
    public Vector2 size { get; set; } = Vector2.One;
    public Vector2 offset { get; set; }
    /// <summary>Turn of the shape about its offset point, degrees, on top of the object's rotation.</summary>
    public float angle { get; set; }
    public Vector2[] points { get; set; } = [];
    /// <summary>A lighter strip along the top edge of ground pieces; clear draws none.</summary>
    public Color32 topEdgeColor { get; set; } = Color32.Clear;
}

/// <summary>The scene's renderers, kept in sorting order for drawing.</summary>
public sealed class RendererList
{
    readonly List<RenderComponent> items = new(128);
    bool dirty;

    internal void Add(RenderComponent r)
    {
        items.Add(r);
        dirty = true;
    }

    internal void RemoveDestroyed()
    {
        items.RemoveAll(static r => r.IsDestroyed);
    }

    /// <summary>The renderers in drawing order (stable for equal orders).</summary>
    public IReadOnlyList<RenderComponent> Sorted
    {
        get
        {
            if (dirty)
            {
                DrawOrder.Sort(items, static r => r.sortingOrder);
                dirty = false;
            }
            return items;
        }
    }

    public void MarkDirty() => dirty = true;
}
