using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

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

    /// <summary>Grows [<paramref name="min"/>, <paramref name="max"/>] to take in every shown shape of the list.</summary>
    public static void Cover(List<ShapeRenderer> shapes, ref Vector2 min, ref Vector2 max)
    {
        // A limb's shapes sit on one object: its turn's cosine and sine are taken once for all of them.
        var turns = default(Turns);
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!s.IsActiveAndEnabled) continue;
            s.GetWorldBounds(out var lo, out var hi, ref turns);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
    }

    /// <summary>The world box every shown shape of <paramref name="root"/> and its children covers; false
    /// when none is shown.</summary>
    public static bool BoundsOf(GameObject root, out Vector2 min, out Vector2 max)
    {
        var shapes = new List<ShapeRenderer>();
        root.GetComponentsInChildren(shapes);
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        Cover(shapes, ref min, ref max);
        return min.X <= max.X;
    }

    /// <summary>A box's size as drawn: stretched by its object's scale (a background fitted to the
    /// view). The other shapes are drawn at their own size.</summary>
    public Vector2 Scaled => size * gameObject.localScale;

    /// <summary>The world box the shape covers as drawn (outline left out), for framing and checks.</summary>
    public void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var turns = default(Turns);
        GetWorldBounds(out min, out max, ref turns);
    }

    /// <summary>The last angle turned and its cosine and sine: the same angle gives the same two.</summary>
    struct Turns
    {
        int bits;
        bool known;
        Vector2 axis;

        public Vector2 Axis(float radians)
        {
            int b = BitConverter.SingleToInt32Bits(radians);
            if (known && b == bits) return axis;
            bits = b;
            known = true;
            return axis = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    void GetWorldBounds(out Vector2 min, out Vector2 max, ref Turns turns)
    {
        var go = gameObject;
        float degrees = go.rotation;
        // The offset turned with the object, as GameObject.TransformPoint turns it.
        Vector2 origin;
        if (degrees == 0f) origin = go.position + offset;
        else
        {
            var cs = turns.Axis(degrees * (MathF.PI / 180f));
            origin = go.position + new Vector2(offset.X * cs.X - offset.Y * cs.Y, offset.X * cs.Y + offset.Y * cs.X);
        }
        // A circle's box does not turn with it: the framing asks for the rider's every frame.
        if (shape == ShapeKind.Circle)
        {
            min = origin - new Vector2(radius);
            max = origin + new Vector2(radius);
            return;
        }
        var axis = turns.Axis((degrees + angle) * (MathF.PI / 180f));
        var side = new Vector2(-axis.Y, axis.X);
        switch (shape)
        {
            case ShapeKind.Capsule:
            case ShapeKind.Bone:
                var half = axis * (MathF.Max(0f, length) * 0.5f);
                // The x-ray is drawn fuller than the limb it shows.
                float r = shape == ShapeKind.Bone ? radius * 1.5f : radius;
                min = Vector2.Min(origin - half, origin + half) - new Vector2(r);
                max = Vector2.Max(origin - half, origin + half) + new Vector2(r);
                return;
            case ShapeKind.Box:
                var scaled = Scaled;
                var hx = axis * (scaled.X * 0.5f);
                var hy = side * (scaled.Y * 0.5f);
                var ext = new Vector2(MathF.Abs(hx.X) + MathF.Abs(hy.X), MathF.Abs(hx.Y) + MathF.Abs(hy.Y));
                min = origin - ext;
                max = origin + ext;
                return;
            default:
                if (points.Length == 0)
                {
                    min = max = origin;
                    return;
                }
                min = new Vector2(float.PositiveInfinity);
                max = new Vector2(float.NegativeInfinity);
                foreach (var p in points)
                {
                    var w = origin + axis * p.X + side * p.Y;
                    min = Vector2.Min(min, w);
                    max = Vector2.Max(max, w);
                }
                return;
        }
    }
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
