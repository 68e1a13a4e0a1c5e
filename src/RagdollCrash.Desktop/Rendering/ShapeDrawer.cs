using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// Draws the game's shape renderers. Every shape is first drawn slightly larger in its outline colour,
/// then filled, so limbs read as light shapes over a dark outline. Shapes are built as triangle fans
/// without overlaps, so a translucent fill (the damage tint) keeps one even alpha. Curves are cut by
/// their size on screen, polygons keep their triangulation and edge normals until their points change,
/// and nothing wholly off screen is drawn.
/// </summary>
internal sealed class ShapeDrawer
{
    readonly DrawBatch batch;
    readonly Vector2[] rim = new Vector2[2 * (Arcs.MaxCap + 1) + Arcs.MaxCircle];
    Vector2[] screenPoints = new Vector2[16];
    readonly Dictionary<Vector2[], PolygonMesh> meshes = new(ReferenceEqualityComparer.Instance);
    object? meshesOf;

    public ShapeDrawer(DrawBatch batch) => this.batch = batch;

    int renderersSeen = -1;

    /// <summary>
    /// Polygon meshes belong to one scene; a new scene starts with none. The meshes of every polygon in
    /// the scene are made here, switched off or not, so that a pooled object shown mid-run (an arrow
    /// fired, a part broken off) makes no garbage on the frame it first appears.
    /// </summary>
    public void BeginScene(Engine.Scene.Scene scene)
    {
        if (!ReferenceEquals(scene, meshesOf))
        {
            meshes.Clear();
            meshesOf = scene;
            renderersSeen = -1;
        }
        var renderers = scene.Renderers.Sorted;
        if (renderers.Count == renderersSeen) return;
        renderersSeen = renderers.Count;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is ShapeRenderer { shape: ShapeKind.Polygon, points.Length: >= 3 } r) Mesh(r.points);
    }

    /// <param name="alpha">A fade over the shape's own colours (a picture in a fading panel).</param>
    public void Draw(ShapeRenderer r, in WorldView view, float alpha = 1f)
    {
        // A shape that shows nothing (a limb's damage overlay before its first hit, a bone not broken)
        // costs no vertices.
        if (r.color.a == 0 && (r.outlineColor.a == 0 || r.outlineWidth <= 0f)) return;
        var go = r.gameObject;
        float rot = (go.rotation + r.angle) * (MathF.PI / 180f);
        var frame = new ScreenFrame(view.ToScreen(go.TransformPoint(r.offset)), MathF.Cos(rot), MathF.Sin(rot), view.PixelsPerUnit);
        float outline = r.outlineColor.a > 0 && r.outlineWidth > 0f ? r.outlineWidth * view.OutlineScale / view.PixelsPerUnit : 0f;
        var fill = r.color.ToRaylib(alpha);
        var edge = r.outlineColor.ToRaylib(alpha);
        switch (r.shape)
        {
            case ShapeKind.Capsule:
                if (view.Off(frame.Origin, (MathF.Max(0f, r.length) * 0.5f + r.radius + outline) * frame.Ppu)) return;
                if (outline > 0f) Capsule(frame, r.length, r.radius + outline, edge);
                Capsule(frame, r.length, r.radius, fill);
                break;
            case ShapeKind.Circle:
                if (view.Off(frame.Origin, (r.radius + outline) * frame.Ppu)) return;
                if (outline > 0f) Circle(frame.Origin, (r.radius + outline) * frame.Ppu, edge);
                Circle(frame.Origin, r.radius * frame.Ppu, fill);
                break;
            case ShapeKind.Box:
                var size = r.Scaled;
                if (view.Off(frame.Origin, ((size.X + size.Y) * 0.5f + 2f * outline) * frame.Ppu)) return;
                if (outline > 0f) Box(frame, size + new Vector2(outline * 2f), edge);
                Box(frame, size, fill);
                break;
            case ShapeKind.Polygon:
                Polygon(r, frame, fill, edge, view);
                break;
            case ShapeKind.Bone:
                if (view.Off(frame.Origin, (MathF.Max(0f, r.length) * 0.5f + MathF.Max(r.radius * 1.5f, 7f / frame.Ppu) * 1.2f + outline) * frame.Ppu)) return;
                Bone(frame, r.length, r.radius, outline, fill, edge);
                break;
        }
    }

    /// <summary>A shape's own frame mapped straight to the screen: local metres (y up) to pixels (y down).</summary>
    readonly struct ScreenFrame
    {
        public readonly Vector2 Origin, AxisX, AxisY;
        public readonly float Ppu;

        public ScreenFrame(Vector2 origin, float cos, float sin, float ppu)
        {
            Origin = origin;
            Ppu = ppu;
            AxisX = new Vector2(cos * ppu, -sin * ppu);
            AxisY = new Vector2(-sin * ppu, -cos * ppu);
        }

        public Vector2 Apply(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;
        public Vector2 Apply(float x, float y) => Origin + AxisX * x + AxisY * y;
    }

    void Capsule(in ScreenFrame f, float length, float radius, Color color)
    {
        if (color.A == 0 || radius <= 0f) return;
        float half = MathF.Max(0f, length) * 0.5f;
        int k = Arcs.CapSegments(radius * f.Ppu);
        var cap = Arcs.Cap(k);
        int n = 0;
        for (int i = 0; i <= k; i++) rim[n++] = f.Apply(half + radius * cap[i].X, radius * cap[i].Y);
        for (int i = 0; i <= k; i++) rim[n++] = f.Apply(-half - radius * cap[i].X, -radius * cap[i].Y);
        batch.Fan(f.Origin, rim.AsSpan(0, n), color);
    }

    void Circle(Vector2 centre, float radius, Color color) => batch.Disc(centre, radius, color);

    void Box(in ScreenFrame f, Vector2 size, Color color)
    {
        var h = size * 0.5f;
        batch.Band(f.Apply(-h.X, -h.Y), f.Apply(h.X, -h.Y), f.Apply(h.X, h.Y), f.Apply(-h.X, h.Y), color);
    }

    void Bone(in ScreenFrame f, float length, float radius, float outline, Color fill, Color edge)
    {
        // The x-ray: the limb goes dark, a touch fuller than the limb itself, with a white bone (a shaft
        // and two knobs at each end) inside. Small limbs are only a few pixels thick, so the x-ray has a
        // floor in pixels or the bone would vanish at ordinary zooms.
        float px = 1f / f.Ppu;
        float half = MathF.Max(0f, length) * 0.5f;
        float body = MathF.Max(radius * 1.5f, 7f * px);
        float shaft = body * 0.42f;
        float knob = body * 0.5f;
        if (edge.A > 0) Capsule(f, length, body + outline * 0.5f, edge);
        Capsule(f, length, shaft, fill);
        for (int end = -1; end <= 1; end += 2)
            for (int side = -1; side <= 1; side += 2)
                Circle(f.Apply(end * half, side * knob * 0.8f), knob * f.Ppu, fill);
    }

    void Polygon(ShapeRenderer r, in ScreenFrame f, Color fill, Color edge, in WorldView view)
    {
        var pts = r.points;
        if (pts.Length < 3) return;
        var mesh = Mesh(pts);
        int n = mesh.Count;
        if (screenPoints.Length < n) screenPoints = new Vector2[Math.Max(n, screenPoints.Length * 2)];
        var s = screenPoints.AsSpan(0, n);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            s[i] = f.Apply(mesh.Points[i]);
            min = Vector2.Min(min, s[i]);
            max = Vector2.Max(max, s[i]);
        }
        float margin = MathF.Max(r.outlineWidth * view.OutlineScale, 10f) + 1f;
        if (max.X < -margin || max.Y < -margin || min.X > view.Screen.X + margin || min.Y > view.Screen.Y + margin) return;

        if (edge.A > 0 && r.outlineWidth > 0f)
        {
            // Thick edges plus round corners behind the fill leave an outline of the asked width outside.
            float w = r.outlineWidth * view.OutlineScale;
            // Where outline and fill are both opaque, a corner's disc shows only in the wedge outside both
            // edges: the rest lies under the two edge bands or under the fill. Drawing the wedge alone
            // gives the same picture with a fraction of the vertices (the corners were most of a level's).
            bool wedges = edge.A == 255 && fill.A == 255;
            float area = 0f;
            if (wedges) for (int i = 0, j = n - 1; i < n; j = i++) area += s[j].X * s[i].Y - s[i].X * s[j].Y;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                batch.Line(s[j], s[i], w * 2f, edge);
                if (view.Off(s[i], w)) continue;
                if (!wedges || !Corner(s[j], s[i], s[(i + 1) % n], w, area, edge)) Circle(s[i], w, edge);
            }
        }

        if (fill.A > 0)
        {
            var quads = mesh.FillQuads;
            for (int q = 0; q + 3 < quads.Length; q += 4)
                batch.Band(s[quads[q]], s[quads[q + 1]], s[quads[q + 2]], s[quads[q + 3]], fill);
        }

        var top = r.topEdgeColor;
        if (top.a > 0)
        {
            var topColor = top.ToRaylib();
            float thickness = MathF.Max(3f, MathF.Min(10f, 0.12f * view.PixelsPerUnit));
            // The frame's axes hold the turn; divided by the scale they give the edge normals in the world.
            var ax = f.AxisX / f.Ppu;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var local = mesh.Normals[j];
                if (local == Vector2.Zero) continue;
                // World normal, y up (AxisX is (cos, -sin) on screen, y down).
                var normal = new Vector2(ax.X * local.X + ax.Y * local.Y, -ax.Y * local.X + ax.X * local.Y);
                if (normal.Y < 0.5f) continue;
                // The strip lies just inside the edge: screen y is down, so inward is +normal flipped.
                var inward = new Vector2(-normal.X, normal.Y) * (thickness * 0.5f);
                batch.Line(s[j] + inward, s[i] + inward, thickness, topColor);
            }
        }
    }

    /// <summary>
    /// The round outer corner of an outline at <paramref name="at"/> between the edges from
    /// <paramref name="from"/> and to <paramref name="to"/>: the sector of radius <paramref name="w"/> from
    /// one edge's outward normal to the other's, cut as finely as the whole disc would be. Every point
    /// outside the polygon and within the outline's width is nearest either to an edge (inside that
    /// edge's band) or to a corner that turns outwards (inside this sector), so bands and sectors cover
    /// what the discs did; inside, the fill covers it. False (draw the whole disc) for a corner turned
    /// inwards or an edge of no length.
    /// </summary>
    /// <param name="area">Twice the polygon's signed area on screen; its sign gives the winding.</param>
    bool Corner(Vector2 from, Vector2 at, Vector2 to, float w, float area, Color color)
    {
        var d1 = at - from;
        var d2 = to - at;
        float l1 = d1.Length(), l2 = d2.Length();
        if (!(l1 > 1e-3f) || !(l2 > 1e-3f) || area == 0f) return false;
        float turn = d1.X * d2.Y - d1.Y * d2.X;
        // A straight run needs no corner; one turned against the winding is concave.
        if (turn * area < 0f) return false;
        float sign = area > 0f ? 1f : -1f;
        // Outward normals: the right-hand side of each edge for a positive winding, the left otherwise.
        var n1 = new Vector2(d1.Y, -d1.X) * (sign / l1);
        var n2 = new Vector2(d2.Y, -d2.X) * (sign / l2);
        float angle = MathF.Atan2(n1.X * n2.Y - n1.Y * n2.X, Vector2.Dot(n1, n2));
        if (MathF.Abs(angle) < 1e-4f) return true;
        int m = Math.Max(1, (int)MathF.Ceiling(Arcs.CircleSegments(w) * MathF.Abs(angle) / (2f * MathF.PI)));
        rim[0] = at + n1 * w;
        for (int k = 1; k < m; k++)
        {
            float a = angle * k / m;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            rim[k] = at + new Vector2(n1.X * c - n1.Y * sn, n1.X * sn + n1.Y * c) * w;
        }
        rim[m] = at + n2 * w;
        batch.Arc(at, rim.AsSpan(0, m + 1), color);
        return true;
    }

    /// <summary>Whether the mesh of these points is kept and still matches them.</summary>
    internal bool HasMesh(Vector2[] points) => meshes.TryGetValue(points, out var mesh) && mesh.Matches(points);

    PolygonMesh Mesh(Vector2[] points)
    {
        if (meshes.TryGetValue(points, out var mesh) && mesh.Matches(points)) return mesh;
        // A handful of pieces per level and part: a bound only stops a leak if shapes keep being replaced.
        if (meshes.Count > 4096) meshes.Clear();
        mesh = new PolygonMesh(points);
        meshes[points] = mesh;
        return mesh;
    }
}
