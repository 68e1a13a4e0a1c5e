/*
 * Turns the edited level into shape renderers under one parent object, and rebuilds them all
 * instead of patching single ones. Redraw is the way in: it compares the model, its version, the
 * view and the drag box with the last drawing, and on a difference replaces the parent and draws
 * grid, pieces, selection and handles in turn. Piece and Hazard choose the shapes by type, and
 * everything ends in Shape, which needs the parent Redraw has just made. Stacking comes from the
 * sorting orders passed along, from -5 for the grid to 321 for a piece's own points, not from the
 * order of the calls.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>
/// Draws the level being edited from the model: the platforms in the map's colours, the hazards in
/// theirs, the markers a run does not show, the grid, the selection and its handles. It only reads the
/// model, and draws afresh whenever the model, the view or the box being dragged changes.
/// </summary>
public sealed class EditorView : Component
{
    /// <summary>
    /// Must be set before the first Redraw. The model is read through it afresh on each drawing,
    /// because opening a level gives the session a new model.
    /// </summary>
    public EditorSession session = null!;
    /// <summary>The box being dragged out to select, in world units; null when none.</summary>
    public (Vector2 A, Vector2 B)? boxSelect;

    /// <summary>
    /// The parent of every shape of the current drawing; null until the first one.
    /// </summary>
    GameObject? level;
    /// <summary>
    /// Starts below any version a model can have (they count up from 0), so the first Redraw draws.
    /// </summary>
    int drawnVersion = -1;
    (Vector2, float, bool, (Vector2, Vector2)?, EditorModel?) drawnView;

    /// <summary>
    /// Half the side of a corner handle and the radius of a round one, so both are 18 pixels
    /// across.
    /// </summary>
    public const float HandlePixels = 9f;
    /// <summary>How far above the selection's top the turn handle sits, in pixels.</summary>
    public const float TurnHandleLift = 34f;

    /// <summary>Draws afresh when something changed since the last drawing.</summary>
    public void Redraw()
    {
        // The model itself is part of the comparison because versions start again at 0 with each
        // new one: two levels both at version 3 would otherwise look unchanged. The zoom is part
        // of it because pixel sizes are turned into world units while drawing and go stale when it
        // changes.
        var model = session.Model;
        var cam = Scene.Camera;
        var view = (cam.position, cam.orthographicSize, model.Snap, boxSelect, model);
        if (drawnVersion == model.Version && view == drawnView) return;
        drawnVersion = model.Version;
        drawnView = view;
        if (level is not null) Scene.Destroy(level);
        level = Scene.CreateObject("EditorLevel");
        cam.background = Color32.Hex(model.Map.skyBottom);
        cam.skyTop = Color32.Hex(model.Map.skyTop);
        if (model.Snap) Grid();
        foreach (var p in MapSlots.All(model.Map)) Piece(model.Map, MapSlots.Get(model.Map, p));
        foreach (var p in model.Selected) Outline(PieceGeometry.Bounds(MapSlots.Get(model.Map, p)), EditorLooks.Selection, 3f, 300);
        // With nothing selected SelectionBounds returns its infinite starting values, so handles
        // are drawn only for a selection that has pieces.
        if (model.Selected.Count > 0) Handles(model.SelectionBounds());
        if (model.Selected.Count == 1) OwnPoints(MapSlots.Get(model.Map, model.Selected[0]));
        if (boxSelect is { } b)
        {
            // The drag may run in any direction, so the corners are sorted first; Rect and Frame
            // both expect the lower left one before the upper right.
            Rect(Vector2.Min(b.A, b.B), Vector2.Max(b.A, b.B), EditorLooks.BoxSelect, Color32.Clear, 0f, 310);
            Frame(Vector2.Min(b.A, b.B), Vector2.Max(b.A, b.B), EditorLooks.Selection, 2f, 311);
        }
    }

    /// <summary>
    /// Dividing a pixel length by this gives world units, which keeps handles and lines the same
    /// size on screen at any zoom.
    /// </summary>
    float PixelsPerUnit => Scene.Camera.PixelsPerUnit(Screen);

    /// <summary>
    /// Falls back to the canvas's reference size while either side of the host's screen is zero or
    /// less, so that the pixel conversions have a real size to work from.
    /// </summary>
    Vector2 Screen => Scene.Host.ScreenSize is { X: > 0f, Y: > 0f } s ? s : Engine.Ui.Canvas.ReferenceSize;

    /// <summary>The resize handles just outside the selection's corners (bottom left, bottom right, top
    /// right, top left), clear of a small piece so that it can still be picked up, and the turn handle over
    /// its top, in world units.</summary>
    public (Vector2[] Corners, Vector2 Turn) HandlePoints((Vector2 Min, Vector2 Max) box)
    {
        // At 10 pixels per unit the pad is 0.9, so a box from (0, 0) to (2, 1) gets corners from
        // (-0.9, -0.9) to (2.9, 1.9) and its turn handle at (1, 5.3). The lift counts from the
        // padded top, 43 pixels above the box itself.
        var pad = new Vector2(HandlePixels / PixelsPerUnit);
        var (lo, hi) = (box.Min - pad, box.Max + pad);
        var corners = new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) };
        var turn = new Vector2((lo.X + hi.X) / 2f, hi.Y + TurnHandleLift / PixelsPerUnit);
        return (corners, turn);
    }

    void Handles((Vector2, Vector2) box)
    {
        var (corners, turn) = HandlePoints(box);
        float h = HandlePixels / PixelsPerUnit;
        // A square's half side equals the pad in HandlePoints, so each one just touches the
        // selection's corner from outside.
        foreach (var c in corners) Rect(c - new Vector2(h), c + new Vector2(h), EditorLooks.Handle, EditorLooks.HandleRim, 2f, 320);
        // Corner 2 is the top right one, so the stem starts level with the upper handles; its
        // order of 319 keeps it under them.
        var top = new Vector2(turn.X, corners[2].Y);
        Shape(ShapeKind.Capsule, (top + turn) / 2f, 90f, s => { s.length = turn.Y - top.Y; s.radius = 1.5f / PixelsPerUnit; s.color = EditorLooks.Selection; }, 319);
        Shape(ShapeKind.Circle, turn, 0f, s => { s.radius = h; s.color = EditorLooks.Selection; s.outlineColor = EditorLooks.HandleRim; s.outlineWidth = 2f; }, 320);
    }

    /// <summary>Round handles on the points a lone piece has of its own (a target, drop points, an aim).</summary>
    void OwnPoints(object piece)
    {
        float h = HandlePixels / PixelsPerUnit;
        if (piece is PoseMarkerData pose)
        {
            // The line runs from the aim's origin to the pose's first point. Atan2 gives radians
            // and the shape takes degrees: a difference of (1, 1) gives 45.
            var from = PieceGeometry.AimFrom(pose);
            var tip = PieceGeometry.Points(pose)[0];
            var d = tip - from;
            Shape(ShapeKind.Capsule, (from + tip) / 2f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, s => { s.length = d.Length(); s.radius = 1.5f / PixelsPerUnit; s.color = EditorLooks.Selection; }, 319);
        }
        foreach (var p in PieceGeometry.Points(piece))
            Shape(ShapeKind.Circle, p, 0f, s => { s.radius = h; s.color = EditorLooks.Handle; s.outlineColor = EditorLooks.Selection; s.outlineWidth = 3f; }, 321);
    }

    void Grid()
    {
        var model = session.Model;
        var cam = Scene.Camera;
        var half = cam.HalfExtents(Screen);
        // Lines at least 12 px apart: a step of the grid, or a whole multiple of it when zoomed out.
        float step = model.Grid;
        while (step * PixelsPerUnit < 12f) step *= 2f;
        // The step found above is the grid times a power of two: a grid of 0.5 at 10 pixels per
        // unit goes 5, 10, 20 pixels and stops at 2 units. The grid must be above zero, or the
        // doubling would never end.
        float thin = 1f / PixelsPerUnit;
        var lo = cam.position - half;
        var hi = cam.position + half;
        // Starting from a multiple of the step keeps the lines fixed in the world as the view
        // moves. It also lets x land on exactly 0 for steps a float holds exactly, such as 0.5,
        // which the test for the thicker axis relies on.
        for (float x = MathF.Floor(lo.X / step) * step; x <= hi.X; x += step)
            Shape(ShapeKind.Box, new Vector2(x, cam.position.Y), 0f, s => { s.size = new Vector2(x == 0f ? 2f * thin : thin, 2f * half.Y); s.color = x == 0f ? EditorLooks.GridAxis : EditorLooks.GridLine; }, -5);
        for (float y = MathF.Floor(lo.Y / step) * step; y <= hi.Y; y += step)
            Shape(ShapeKind.Box, new Vector2(cam.position.X, y), 0f, s => { s.size = new Vector2(2f * half.X, y == 0f ? 2f * thin : thin); s.color = y == 0f ? EditorLooks.GridAxis : EditorLooks.GridLine; }, -5);
    }

    void Piece(MapData map, object piece)
    {
        switch (piece)
        {
            // A platform with fewer than three points has no area and matches no case, so nothing
            // is drawn for it here.
            case PlatformData p when p.points.Count >= 3:
                bool building = p.style == "building";
                Shape(ShapeKind.Polygon, Vector2.Zero, 0f, s =>
                {
                    s.points = MapBuilder.CounterClockwise(p.points);
                    s.color = Colour(building ? map.buildingColor : map.groundColor);
                    s.topEdgeColor = Colour(building ? map.buildingTop : map.groundTop);
                    s.outlineColor = Colour(building ? map.buildingOutline : map.groundOutline);
                    s.outlineWidth = 3f;
                }, building ? 2 : 0);
                break;
            case AreaData a:
                // Behind the platforms, which it mostly lies on.
                var (alo, ahi) = (new Vector2(a.x - a.w / 2f, a.y - a.h / 2f), new Vector2(a.x + a.w / 2f, a.y + a.h / 2f));
                // The fill gets no outline of its own, since the outline's plate would show
                // through the translucent colour; Frame adds the edge.
                Rect(alo, ahi, EditorLooks.EndArea, Color32.Clear, 0f, -2);
                Frame(alo, ahi, EditorLooks.EndAreaRim, 2f, -1);
                break;
            case TourData t:
                var (lo, hi) = PieceGeometry.Bounds(t);
                Frame(lo, hi, EditorLooks.Tour, 2f, 6);
                Shape(ShapeKind.Circle, new Vector2(t.center[0], t.center[1]), 0f, s => { s.radius = 0.5f; s.color = EditorLooks.Tour; s.outlineColor = EditorLooks.MarkerRim; s.outlineWidth = 2f; }, 250);
                break;
            case PoseMarkerData p:
                var foot = new Vector2(p.ground[0], p.ground[1]);
                Shape(ShapeKind.Capsule, foot + new Vector2(0f, 0.75f), 90f, s => { s.length = 1.1f; s.radius = 0.16f; s.color = EditorLooks.Marker; s.outlineColor = EditorLooks.MarkerRim; s.outlineWidth = 2f; }, 240);
                Shape(ShapeKind.Circle, foot + new Vector2(0f, 1.55f), 0f, s => { s.radius = 0.22f; s.color = EditorLooks.Marker; s.outlineColor = EditorLooks.MarkerRim; s.outlineWidth = 2f; }, 240);
                // Only the direction counts, so the mark is equally long for every pose: (3, 4)
                // becomes (0.6, 0.8) and centres it at (0.54, 1.72) from the foot. The stored
                // vector must not be zero, which has no direction.
                var aim = Vector2.Normalize(new Vector2(p.toward[0], p.toward[1]));
                Shape(ShapeKind.Capsule, foot + new Vector2(0f, 1f) + aim * 0.9f, MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI, s => { s.length = 1.2f; s.radius = 0.06f; s.color = EditorLooks.Aim; }, 241);
                break;
            case float[] spawn:
                var at = new Vector2(spawn[0], spawn[1]);
                Shape(ShapeKind.Box, at + new Vector2(0f, 0.55f), 0f, s => { s.size = new Vector2(1.2f, 0.5f); s.color = EditorLooks.Spawn; s.outlineColor = EditorLooks.MarkerRim; s.outlineWidth = 2f; }, 230);
                // The spawn point is at ground level: wheels of radius 0.2 centred 0.2 above it
                // just touch it.
                foreach (float dx in new[] { -0.38f, 0.38f })
                    Shape(ShapeKind.Circle, at + new Vector2(dx, 0.2f), 0f, s => { s.radius = 0.2f; s.color = EditorLooks.MarkerRim; s.outlineColor = EditorLooks.Marker; s.outlineWidth = 2f; }, 231);
                break;
            case HazardData h:
                Hazard(h);
                break;
        }
    }

    /// <summary>
    /// A hazard type without a case here gets no shapes, so a new type needs one to be seen in the
    /// editor.
    /// </summary>
    void Hazard(HazardData hazard)
    {
        switch (hazard)
        {
            case CrateHazard c:
                // The point is the crate's centre and the size its full side; the band across it
                // takes 18% of the height.
                var at = new Vector2(c.at[0], c.at[1]);
                Shape(ShapeKind.Box, at, 0f, s => { s.size = new Vector2(c.size); s.color = HazardLooks.CrateRed; s.outlineColor = HazardLooks.CrateDark; s.outlineWidth = 3f; }, 60);
                Shape(ShapeKind.Box, at, 0f, s => { s.size = new Vector2(c.size, c.size * 0.18f); s.color = HazardLooks.CrateBand; }, 61);
                break;
            case ArrowsHazard a:
                var from = new Vector2(a.at[0], a.at[1]);
                var to = new Vector2(a.target[0], a.target[1]);
                var d = to - from;
                Shape(ShapeKind.Capsule, (from + to) / 2f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, s => { s.length = d.Length(); s.radius = 0.03f; s.color = HazardLooks.Fletch.WithAlpha(120); }, 55);
                Shape(ShapeKind.Box, from, 0f, s => { s.size = new Vector2(0.8f); s.color = HazardLooks.Steel; s.outlineColor = HazardLooks.SteelDark; s.outlineWidth = 3f; }, 60);
                // The bar shows the range of heights in world units, not offsets from the
                // launcher: 2 to 5 gives a bar 3 high centred at 3.5. The minimum of 0.1 keeps it
                // visible when both ends are equal.
                Shape(ShapeKind.Box, new Vector2(from.X, (a.yMin + a.yMax) / 2f), 0f, s => { s.size = new Vector2(0.12f, MathF.Max(0.1f, a.yMax - a.yMin)); s.color = HazardLooks.Fletch; }, 61);
                Shape(ShapeKind.Circle, to, 0f, s => { s.radius = 0.25f; s.color = Color32.Clear; s.outlineColor = HazardLooks.Fletch; s.outlineWidth = 2f; }, 61);
                break;
            case MeteorsHazard m:
                foreach (var q in m.points)
                {
                    var p = new Vector2(q[0], q[1]);
                    // The size is a radius here, so 0.5 gives a glow of radius 0.8. Its lower
                    // order keeps each glow behind every core where meteors overlap.
                    Shape(ShapeKind.Circle, p, 0f, s => { s.radius = m.size * 1.6f; s.color = HazardLooks.MeteorGlow; }, 59);
                    Shape(ShapeKind.Circle, p, 0f, s => { s.radius = m.size; s.color = HazardLooks.MeteorCore; s.outlineColor = HazardLooks.MeteorRim; s.outlineWidth = 3f; }, 60);
                }
                break;
            case SawHazard w:
                var c2 = new Vector2(w.at[0], w.at[1]);
                Shape(ShapeKind.Circle, c2, 0f, s => { s.radius = w.radius; s.color = HazardLooks.SteelLight; s.outlineColor = HazardLooks.SteelDark; s.outlineWidth = 3f; }, 60);
                Shape(ShapeKind.Circle, c2, 0f, s => { s.radius = w.radius * 0.25f; s.color = HazardLooks.SteelDark; }, 61);
                break;
            case SpringHazard sp:
                var foot = new Vector2(sp.at[0], sp.at[1]);
                // The point is the spring's foot: the base rises from it to 0.24, and the plate,
                // 0.12 thick, has its top exactly at SpringHeight.
                Shape(ShapeKind.Box, foot + new Vector2(0f, 0.12f), 0f, s => { s.size = new Vector2(sp.width * 0.8f, 0.24f); s.color = HazardLooks.SteelDark; }, 60);
                Shape(ShapeKind.Box, foot + new Vector2(0f, PieceGeometry.SpringHeight - 0.06f), 0f, s => { s.size = new Vector2(sp.width, 0.12f); s.color = HazardLooks.Fletch; s.outlineColor = HazardLooks.CrateDark; s.outlineWidth = 2f; }, 61);
                break;
        }
    }

    static Color32 Colour(string hex)
    {
        // A text refused with a FormatException shows as magenta, so a bad platform colour stands
        // out without ending the drawing; other exceptions pass through.
        try { return Color32.Hex(hex); }
        catch (FormatException) { return new Color32(255, 0, 255); }
    }

    void Outline((Vector2 Min, Vector2 Max) box, Color32 rim, float width, int order) => Frame(box.Min, box.Max, rim, width, order);

    /// <summary>A rectangle's edges only (a box with a clear fill still draws its outline's full plate).</summary>
    void Frame(Vector2 lo, Vector2 hi, Color32 rim, float pixels, int order)
    {
        // The edges lie centred on the box's lines, half inside and half outside, and are longer
        // by one thickness to close the corners. At 10 pixels per unit a 2 pixel edge is 0.2
        // thick, and a box 3 wide gets edges 3.2 long.
        float t = pixels / PixelsPerUnit;
        var size = hi - lo;
        var mid = (lo + hi) / 2f;
        Shape(ShapeKind.Box, new Vector2(mid.X, lo.Y), 0f, s => { s.size = new Vector2(size.X + t, t); s.color = rim; }, order);
        Shape(ShapeKind.Box, new Vector2(mid.X, hi.Y), 0f, s => { s.size = new Vector2(size.X + t, t); s.color = rim; }, order);
        Shape(ShapeKind.Box, new Vector2(lo.X, mid.Y), 0f, s => { s.size = new Vector2(t, size.Y + t); s.color = rim; }, order);
        Shape(ShapeKind.Box, new Vector2(hi.X, mid.Y), 0f, s => { s.size = new Vector2(t, size.Y + t); s.color = rim; }, order);
    }

    /// <summary>
    /// The least size of 0.01 keeps a box without width or height, such as a drag that has just
    /// begun, from vanishing.
    /// </summary>
    void Rect(Vector2 lo, Vector2 hi, Color32 fill, Color32 rim, float width, int order) =>
        Shape(ShapeKind.Box, (lo + hi) / 2f, 0f, s => { s.size = Vector2.Max(hi - lo, new Vector2(0.01f)); s.color = fill; s.outlineColor = rim; s.outlineWidth = width; }, order);

    /// <summary>
    /// The setter runs before this returns, so a lambda that captures a loop variable, as in Grid,
    /// reads the current value. It also runs before the renderer is added, so the component joins
    /// its object fully set.
    /// </summary>
    void Shape(ShapeKind kind, Vector2 at, float rotation, Action<ShapeRenderer> set, int order)
    {
        var go = Scene.CreateObject("shape", level);
        go.position = at;
        go.rotation = rotation;
        var s = new ShapeRenderer { shape = kind, sortingOrder = order };
        set(s);
        go.AddComponent(s);
    }
}
