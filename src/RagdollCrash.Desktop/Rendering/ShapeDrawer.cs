using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// Draws the game's shape renderers. Every shape is first drawn slightly larger in its outline colour,
/// then filled, so limbs read as light shapes over a dark outline. Shapes are built as triangle fans
/// without overlaps, so a translucent fill (the damage tint) keeps one even alpha.
/// </summary>
internal sealed class ShapeDrawer
{
    const int CapSegments = 12;
    readonly Vector2[] scratch = new Vector2[256];
    readonly DrawBatch batch;

    public ShapeDrawer(DrawBatch batch) => this.batch = batch;

    public void Draw(ShapeRenderer r, in WorldView view)
    {
        var go = r.gameObject;
        float rot = (go.rotation + r.angle) * (MathF.PI / 180f);
        var frame = new Frame(go.TransformPoint(r.offset), MathF.Cos(rot), MathF.Sin(rot));
        float outline = r.outlineColor.a > 0 && r.outlineWidth > 0f ? r.outlineWidth / view.PixelsPerUnit : 0f;
        var fill = r.color.ToRaylib();
        var edge = r.outlineColor.ToRaylib();
        switch (r.shape)
        {
            case ShapeKind.Capsule:
                if (outline > 0f) Capsule(frame, r.length, r.radius + outline, edge, view);
                Capsule(frame, r.length, r.radius, fill, view);
                break;
            case ShapeKind.Circle:
                var c = view.ToScreen(frame.Origin);
                if (outline > 0f) batch.Circle(c, (r.radius + outline) * view.PixelsPerUnit, edge);
                batch.Circle(c, r.radius * view.PixelsPerUnit, fill);
                break;
            case ShapeKind.Box:
                if (outline > 0f) Box(frame, r.size + new Vector2(outline * 2f), edge, view);
                Box(frame, r.size, fill, view);
                break;
            case ShapeKind.Polygon:
                Polygon(r, frame, fill, edge, view);
                break;
            case ShapeKind.Bone:
                Bone(frame, r.length, r.radius, outline, fill, edge, view);
                break;
        }
    }

    /// <summary>A shape's own frame in the world: origin and rotation.</summary>
    readonly record struct Frame(Vector2 Origin, float Cos, float Sin)
    {
        public Vector2 Apply(Vector2 local) => Origin + new Vector2(local.X * Cos - local.Y * Sin, local.X * Sin + local.Y * Cos);
    }

    void Capsule(in Frame f, float length, float radius, Color color, in WorldView view)
    {
        if (color.A == 0 || radius <= 0f) return;
        float half = MathF.Max(0f, length) * 0.5f;
        int n = 0;
        for (int i = 0; i <= CapSegments; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / CapSegments;
            scratch[n++] = view.ToScreen(f.Apply(new Vector2(half + radius * MathF.Cos(a), radius * MathF.Sin(a))));
        }
        for (int i = 0; i <= CapSegments; i++)
        {
            float a = MathF.PI / 2f + MathF.PI * i / CapSegments;
            scratch[n++] = view.ToScreen(f.Apply(new Vector2(-half + radius * MathF.Cos(a), radius * MathF.Sin(a))));
        }
        Fan(view.ToScreen(f.Origin), n, color);
    }

    void Box(in Frame f, Vector2 size, Color color, in WorldView view)
    {
        if (color.A == 0) return;
        var h = size * 0.5f;
        var a = view.ToScreen(f.Apply(new Vector2(-h.X, -h.Y)));
        var b = view.ToScreen(f.Apply(new Vector2(h.X, -h.Y)));
        var c = view.ToScreen(f.Apply(new Vector2(h.X, h.Y)));
        var d = view.ToScreen(f.Apply(new Vector2(-h.X, h.Y)));
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    void Bone(in Frame f, float length, float radius, float outline, Color fill, Color edge, in WorldView view)
    {
        // The x-ray: the limb goes dark, a touch fuller than the limb itself, with a white bone (a shaft
        // and two knobs at each end) inside. Small limbs are only a few pixels thick, so the x-ray has a
        // floor in pixels or the bone would vanish at ordinary zooms.
        float px = 1f / view.PixelsPerUnit;
        float half = MathF.Max(0f, length) * 0.5f;
        float body = MathF.Max(radius * 1.5f, 7f * px);
        float shaft = body * 0.42f;
        float knob = body * 0.5f;
        if (edge.A > 0) Capsule(f, length, body + outline * 0.5f, edge, view);
        Capsule(f, length, shaft, fill, view);
        for (int end = -1; end <= 1; end += 2)
            for (int side = -1; side <= 1; side += 2)
            {
                var p = view.ToScreen(f.Apply(new Vector2(end * half, side * knob * 0.8f)));
                batch.Circle(p, knob * view.PixelsPerUnit, fill);
            }
    }

    void Polygon(ShapeRenderer r, in Frame f, Color fill, Color edge, in WorldView view)
    {
        var pts = r.points;
        int n = Math.Min(pts.Length, scratch.Length);
        if (n < 3) return;
        for (int i = 0; i < n; i++) scratch[i] = view.ToScreen(f.Apply(pts[i]));

        if (edge.A > 0 && r.outlineWidth > 0f)
        {
            // Thick edges plus round corners behind the fill leave an outline of the asked width outside.
            float w = r.outlineWidth;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                batch.Line(scratch[j], scratch[i], w * 2f, edge);
                batch.Circle(scratch[i], w, edge);
            }
        }

        if (fill.A > 0)
        {
            var tris = Triangulator.Triangles(pts);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int ia = tris[t], ib = tris[t + 1], ic = tris[t + 2];
                if (ia >= n || ib >= n || ic >= n) continue;
                Triangle(scratch[ia], scratch[ib], scratch[ic], fill);
            }
        }

        var top = r.topEdgeColor;
        if (top.a > 0)
        {
            var topColor = top.ToRaylib();
            float thickness = MathF.Max(3f, MathF.Min(10f, 0.12f * view.PixelsPerUnit));
            bool ccw = Triangulator.SignedArea2(pts.AsSpan(0, n)) >= 0f;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                // Outward normal of the edge in world space, y up.
                var a = f.Apply(pts[j]);
                var b = f.Apply(pts[i]);
                var d = b - a;
                float len = d.Length();
                if (len < 1e-5f) continue;
                var normal = ccw ? new Vector2(d.Y, -d.X) / len : new Vector2(-d.Y, d.X) / len;
                if (normal.Y < 0.5f) continue;
                // The strip lies just inside the edge: screen y is down, so inward is +normal flipped.
                var inward = new Vector2(-normal.X, normal.Y) * (thickness * 0.5f);
                var sa = scratch[j] + inward;
                var sb = scratch[i] + inward;
                batch.Line(sa, sb, thickness, topColor);
            }
        }
    }

    void Fan(Vector2 centre, int count, Color color)
    {
        for (int i = 0; i < count; i++)
            Triangle(centre, scratch[i], scratch[(i + 1) % count], color);
    }

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangle(batch, a, b, c, color);

    /// <summary>Raylib culls clockwise triangles; this puts the corners in the order it keeps.</summary>
    internal static void Triangle(DrawBatch batch, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) batch.Triangle(a, b, c, color);
        else batch.Triangle(a, c, b, color);
    }
}
