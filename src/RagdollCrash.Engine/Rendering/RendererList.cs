using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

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
