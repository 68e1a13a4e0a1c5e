using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

/// <summary>Anything the window draws in the world, in sorting order.</summary>
public abstract class RenderComponent : Component
{
    /// <summary>Sorting orders at or below this draw with the sky, behind its distant hills.</summary>
    public const int SkyOrder = -10000;

    public int sortingOrder { get; set; }
}
