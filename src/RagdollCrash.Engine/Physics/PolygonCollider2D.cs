/*
 * Builds one polygon fixture on the given Aether body from local points shifted by the collider's
 * offset.
 */
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>A convex polygon in local coordinates (counter-clockwise, at most eight points).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>
    /// Setting this changes no existing fixture; CreateFixture reads it when it runs.
    /// </summary>
    public Vector2[] points { get; set; } = [];

    internal override Fixture CreateFixture(Body body)
    {
        var verts = new Vertices(points.Length);
        // Point (1, 0) with offset (0, 2) goes in as (1, 2); `points` stays unshifted.
        foreach (var p in points) verts.Add(V(p + offset));
        return body.CreatePolygon(verts, density);
    }
}
