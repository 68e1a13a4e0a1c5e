using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Editor;

/// <summary>
/// The editor's mouse and keys, turned into the model's commands: click to select, shift-click or a
/// dragged box to select several, drag to move, the corner handles resize and the top handle turns, the
/// wheel zooms, the middle or right button pans; arrows nudge, Ctrl+Z / Ctrl+Y undo and redo, Ctrl+C /
/// Ctrl+V copy and paste, Delete deletes, G switches the grid, Ctrl+S saves, Ctrl+P publishes, F5 plays, Esc goes
/// back.
/// </summary>
public sealed partial class EditorControls : Component
{
    public EditorSession session = null!;
    public EditorView view = null!;
    /// <summary>The panels over the level: the pointer on them does not reach the level.</summary>
    public UiElement[] panels = [];
    /// <summary>Called after every frame's input, to refresh the panels' texts.</summary>
    public Action? refresh;
    /// <summary>The name being typed, while the name field is open.</summary>
    public string? typingName;

    enum Drag { None, Move, Resize, Turn, Box, Pan, Point }

    Drag drag;
    Vector2 pressWorld, pressScreen, lastScreen, pivot, corner;
    int point;
    /// <summary>Where the aim being dragged starts, when the point is a pose's aim.</summary>
    Vector2? aimFrom;
    bool moved;

    EditorModel Model => session.Model;
    Vector2 Screen => Scene.Host.ScreenSize is { X: > 0f, Y: > 0f } s ? s : Canvas.ReferenceSize;

    Vector2 World(Vector2 pixel) => Scene.Camera.ScreenToWorld(pixel, Screen);

    protected override void Update()
    {
        var input = Scene.Input;
        if (typingName is not null) TypeName(input);
        else Keys(input);
        Pointer(input);
        session.TakePublished();
        session.ViewCenter = Scene.Camera.position;
        session.ViewSize = Scene.Camera.orthographicSize;
        refresh?.Invoke();
        view.Redraw();
    }

    void Keys(InputState input)
    {
        bool ctrl = input.GetKey(Key.Control);
        bool shift = input.GetKey(Key.Shift);
        if (ctrl && input.TakeKeyDown(Key.Z))
        {
            if (shift) Model.Redo();
            else Model.Undo();
        }
        if (ctrl && input.TakeKeyDown(Key.Y)) Model.Redo();
        if (ctrl && input.TakeKeyDown(Key.C)) Model.Copy();
        if (ctrl && input.TakeKeyDown(Key.X) && Model.Copy() > 0) Model.DeleteSelection();
        if (ctrl && input.TakeKeyDown(Key.V)) Model.Paste();
        if (ctrl && input.TakeKeyDown(Key.S)) Save();
        if (ctrl && input.TakeKeyDown(Key.P)) Publish();
        if (input.TakeKeyDown(Key.Delete)) Model.DeleteSelection();
        if (!ctrl && input.TakeKeyDown(Key.G)) Model.Snap = !Model.Snap;
        if (input.TakeKeyDown(Key.F5)) Play();
        if (input.TakeKeyDown(Key.Escape)) Back();
        float step = (Model.Snap ? Model.Grid : 0.1f) * (shift ? 10f : 1f);
        var nudge = Vector2.Zero;
        if (input.TakeKeyDown(Key.Left)) nudge.X -= step;
        if (input.TakeKeyDown(Key.Right)) nudge.X += step;
        if (input.TakeKeyDown(Key.Up)) nudge.Y += step;
        if (input.TakeKeyDown(Key.Down)) nudge.Y -= step;
        // A nudge moves by exactly one step, from wherever the piece is.
        if (nudge != Vector2.Zero) Model.TransformSelection(PieceTransform.Move(nudge));
    }

    void TypeName(InputState input)
    {
        foreach (char c in input.TypedText)
            if (typingName!.Length < Level.LevelLimits.MaxNameLength) typingName += char.ToUpperInvariant(c);
        if (input.TakeKeyDown(Key.Delete) && typingName!.Length > 0) typingName = typingName[..^1];
        if (input.TakeKeyDown(Key.Escape)) typingName = null;
        else if (input.TakeKeyDown(Key.Enter)) FinishName();
    }

    /// <summary>Opens the name for typing, or sets what was typed.</summary>
    public void ClickName()
    {
        if (typingName is null) typingName = Model.Map.name;
        else FinishName();
    }

    void FinishName()
    {
        var name = typingName!.Trim();
        typingName = null;
        if (name.Length == 0) Model.Message = "A level needs a name.";
        else if (name != Model.Map.name) Model.SetFields(m => m.name = name);
    }

    public void Save() => session.Save(Scene.Host.GetService<GameOptions>()?.DataDir);

    public void Publish() => session.Publish(Scene.Host);

    public void Play()
    {
        Model.EndDrag();
        session.Play(Scene.Host);
    }

    public void Back() => Scene.Host.LoadScene(GameScenes.Start);

    (EditorModel, int, string)? discardAsked;

    /// <summary>Runs <paramref name="then"/>, which replaces the level, once nothing unsaved would be lost:
    /// with unsaved changes the first time only asks, and the same command again (with no change in
    /// between) goes ahead.</summary>
    public void Discarding(string command, Action then)
    {
        var now = (Model, Model.Version, command);
        if (Model.Unsaved && discardAsked != now)
        {
            discardAsked = now;
            Model.Message = $"The level has unsaved changes: {command} again drops them, SAVE keeps them.";
            return;
        }
        discardAsked = null;
        then();
    }

    bool OverPanels(Vector2 p)
    {
        foreach (var panel in panels)
            if (panel.Visible && panel.ScreenRect(Screen).Contains(p)) return true;
        return Scene.Canvas.PointerOverUi(p);
    }

    void Pointer(InputState input)
    {
        var p = input.PointerPosition;
        var cam = Scene.Camera;
        if (input.WheelDelta != 0f && !OverPanels(p))
        {
            // Zoom about the pointer: the point under it stays under it.
            var before = World(p);
            cam.orthographicSize = Math.Clamp(cam.orthographicSize / MathF.Pow(1.18f, input.WheelDelta), 2f, 300f);
            cam.position += before - World(p);
        }
        bool panHeld = input.GetKey(Key.MouseMiddle) || input.GetKey(Key.MouseRight);
        if (panHeld && drag == Drag.None)
        {
            drag = Drag.Pan;
            lastScreen = p;
        }
        if (drag == Drag.Pan)
        {
            cam.position += World(lastScreen) - World(p);
            lastScreen = p;
            if (!panHeld) drag = Drag.None;
            return;
        }
        if (input.PointerPressedThisFrame && !OverPanels(p)) Press(p, input.GetKey(Key.Shift));
        if (drag != Drag.None && input.PointerHeld) Hold(p);
        if (drag != Drag.None && (input.PointerReleasedThisFrame || !input.PointerHeld)) Release(p, input.GetKey(Key.Shift));
    }

    void Press(Vector2 p, bool shift)
    {
        pressScreen = p;
        pressWorld = World(p);
        moved = false;
        if (Model.Selected.Count > 0 && Handle(p) is { } h)
        {
            drag = h;
            Model.BeginDrag();
            return;
        }
        var hit = Model.PieceAt(pressWorld);
        if (shift)
        {
            if (hit is { } piece) Model.Toggle(piece);
            else drag = Drag.Box;
            return;
        }
        if (hit is not { } picked)
        {
            Model.ClearSelection();
            drag = Drag.Box;
            return;
        }
        if (!Model.IsSelected(picked)) Model.SelectOnly([picked]);
        drag = Drag.Move;
        Model.BeginDrag();
    }

    /// <summary>The handle under the pointer: a corner resizes about the opposite corner, the top one turns.</summary>
    Drag? Handle(Vector2 p)
    {
        var box = Model.SelectionBounds();
        var (corners, turn) = view.HandlePoints(box);
        float reach = EditorView.HandlePixels + 4f;
        // A lone piece's own points first: they may lie inside the box.
        if (Model.Selected.Count == 1)
        {
            var own = PieceGeometry.Points(MapSlots.Get(Model.Map, Model.Selected[0]));
            for (int i = 0; i < own.Length; i++)
            {
                if (Vector2.Distance(Scene.Camera.WorldToScreen(own[i], Screen), p) > reach) continue;
                point = i;
                corner = own[i];
                aimFrom = MapSlots.Get(Model.Map, Model.Selected[0]) is Level.PoseMarkerData pose ? PieceGeometry.AimFrom(pose) : null;
                return Drag.Point;
            }
        }
        if (Vector2.Distance(Scene.Camera.WorldToScreen(turn, Screen), p) <= reach)
        {
            pivot = Model.SelectionCenter();
            return Drag.Turn;
        }
        // The handles sit a little outside the corners; the resize is of the corners themselves.
        var (lo, hi) = box;
        var real = new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) };
        for (int i = 0; i < corners.Length; i++)
        {
            if (Vector2.Distance(Scene.Camera.WorldToScreen(corners[i], Screen), p) > reach) continue;
            corner = real[i];
            pivot = real[(i + 2) % 4];
            return Drag.Resize;
        }
        return null;
    }

    void Hold(Vector2 p)
    {
        if (!moved && Vector2.Distance(p, pressScreen) < 3f) return;
        moved = true;
        var w = World(p);
        switch (drag)
        {
            case Drag.Move:
                Model.DragTo(PieceTransform.Move(Model.SnapPoint(w - pressWorld)));
                break;
            case Drag.Resize:
                var to = Model.SnapPoint(corner + (w - pressWorld));
                var span = corner - pivot;
                var scale = new Vector2(Ratio(to.X - pivot.X, span.X), Ratio(to.Y - pivot.Y, span.Y));
                Model.DragTo(PieceTransform.Resize(pivot, scale));
                break;
            case Drag.Turn:
                float degrees = (MathF.Atan2(w.Y - pivot.Y, w.X - pivot.X) - MathF.Atan2(pressWorld.Y - pivot.Y, pressWorld.X - pivot.X)) * 180f / MathF.PI;
                if (Model.Snap) degrees = MathF.Round(degrees / 15f) * 15f;
                Model.DragTo(PieceTransform.Turn(pivot, degrees));
                break;
            case Drag.Point:
                var at = corner + (w - pressWorld);
                if (aimFrom is { } o)
                {
                    // An aim snaps by its angle, as a turn does.
                    float a = MathF.Atan2(at.Y - o.Y, at.X - o.X);
                    if (Model.Snap) a = MathF.Round(a * 180f / MathF.PI / 15f) * 15f * MathF.PI / 180f;
                    at = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * PieceGeometry.AimReach;
                }
                else at = Model.SnapPoint(at);
                Model.DragWith(piece => PieceGeometry.WithPoint(piece, point, at));
                break;
            case Drag.Box:
                view.boxSelect = (pressWorld, w);
                break;
        }
    }

    /// <summary>A side's new length over its old, kept the same way round and never below a twentieth.</summary>
    static float Ratio(float now, float was) => was == 0f ? 1f : MathF.Max(0.05f, now / was);

    void Release(Vector2 p, bool shift)
    {
        if (drag == Drag.Box)
        {
            if (moved) Model.SelectBox(pressWorld, World(p), shift);
            view.boxSelect = null;
        }
        else Model.EndDrag();
        drag = Drag.None;
    }
}
