using System.Numerics;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>
/// The level being edited, without any drawing: its map record (the one the map reader produces), the
/// selection, the grid, the clipboard and every change as a command that undoes. A change that would
/// take the level past <see cref="LevelLimits"/> is refused and <see cref="Message"/> says why.
/// </summary>
public sealed partial class EditorModel(MapData map)
{
    readonly List<PieceRef> selected = [];
    List<object> clipboard = [];
    Dictionary<PieceRef, object>? dragFrom;
    bool dragMoved;

    public MapData Map { get; } = map;
    public UndoStack History { get; } = new();
    public IReadOnlyList<PieceRef> Selected => selected;
    /// <summary>Moves and placements land on the grid.</summary>
    public bool Snap { get; set; } = true;
    public float Grid { get; set; } = 0.5f;
    /// <summary>The last refusal or notice for the player; null when there is nothing to say.</summary>
    public string? Message { get; set; }
    /// <summary>Counts every change of the map or the selection, for whoever draws it.</summary>
    public int Version { get; private set; }
    /// <summary>Changes made since the level was opened or last saved.</summary>
    public bool Unsaved { get; set; }

    public Vector2 SnapPoint(Vector2 p) => Snap ? new Vector2(SnapValue(p.X), SnapValue(p.Y)) : p;

    float SnapValue(float v) => MathF.Round(v / Grid) * Grid;

    /// <summary>Applies the change and keeps it for undo, or refuses it (nothing changes) when the level
    /// would break a limit.</summary>
    public bool Execute(EditCommand command)
    {
        command.Apply(Map);
        if (LevelRules.LimitProblem(Map) is { } problem)
        {
            command.Revert(Map);
            Message = problem;
            return false;
        }
        History.Push(command);
        Changed();
        return true;
    }

    public bool Undo() => Step(History.Undo(Map));

    public bool Redo() => Step(History.Redo(Map));

    bool Step(bool stepped)
    {
        if (!stepped) return false;
        selected.RemoveAll(p => !MapSlots.Exists(Map, p));
        Changed();
        return true;
    }

    void Changed()
    {
        Message = null;
        Unsaved = true;
        Version++;
    }

    /// <summary>Places the tool's pieces with their foot at <paramref name="at"/> (on the grid) and selects them.</summary>
    public bool Place(PieceTool tool, Vector2 at)
    {
        at = SnapPoint(at);
        var pieces = PieceTemplates.Make(tool, at);
        // A level without a vehicle spawn gets one back on its new start block.
        if (tool == PieceTool.StartBlock && Map.vehicleSpawn is null) pieces.Add(new[] { at.X, at.Y + 2f });
        var added = Slots(pieces);
        var steps = new List<EditCommand> { AddOrRemovePieces.Add(added) };
        if (tool == PieceTool.StartBlock) steps.Add(StandOnBlock(at + new Vector2(0f, 2f)));
        if (!Execute(new CommandBatch(steps))) return false;
        SelectOnly(added.Where(a => a.At.Kind != PieceKind.VehicleSpawn).Select(a => a.At));
        return true;
    }

    /// <summary>The start poses and the vehicle spawn moved to stand at <paramref name="top"/>, as they stand
    /// apart from each other now.</summary>
    EditCommand StandOnBlock(Vector2 top)
    {
        var starts = new List<PieceRef>();
        for (int i = 0; i < Map.poses.Count; i++) starts.Add(new PieceRef(PieceKind.Pose, i));
        if (Map.vehicleSpawn is not null) starts.Add(new PieceRef(PieceKind.VehicleSpawn, 0));
        if (starts.Count == 0) return new CommandBatch([]);
        var first = PieceGeometry.Center(MapSlots.Get(Map, starts[0]));
        return Replace(starts, PieceTransform.Move(top - first));
    }

    /// <summary>Where the pieces go at the ends of their lists.</summary>
    List<(PieceRef At, object Piece)> Slots(IEnumerable<object> pieces)
    {
        var next = new Dictionary<PieceKind, int>();
        var slots = new List<(PieceRef, object)>();
        foreach (var p in pieces)
        {
            var kind = KindOf(p);
            int i = next.TryGetValue(kind, out int n) ? n : MapSlots.Count(Map, kind);
            next[kind] = i + 1;
            slots.Add((new PieceRef(kind, i), p));
        }
        return slots;
    }

    static PieceKind KindOf(object piece) => piece switch
    {
        PlatformData => PieceKind.Platform,
        HazardData => PieceKind.Hazard,
        PoseMarkerData => PieceKind.Pose,
        AreaData => PieceKind.EndArea,
        float[] => PieceKind.VehicleSpawn,
        _ => PieceKind.Tour,
    };

    ReplacePieces Replace(IEnumerable<PieceRef> at, PieceTransform t) =>
        new([.. at.Select(p => (p, MapSlots.Get(Map, p), PieceGeometry.Transform(MapSlots.Get(Map, p), t)))]);

    /// <summary>Moves the selection; with the grid on, by whole grid steps.</summary>
    public bool MoveSelection(Vector2 by) => TransformSelection(PieceTransform.Move(SnapPoint(by)));

    /// <summary>Turns the selection about its middle.</summary>
    public bool TurnSelection(float degrees) => TransformSelection(PieceTransform.Turn(SelectionCenter(), degrees));

    /// <summary>Resizes the selection about a point (a handle's opposite corner).</summary>
    public bool ResizeSelection(Vector2 about, Vector2 scale) => TransformSelection(PieceTransform.Resize(about, scale));

    public bool TransformSelection(PieceTransform t) => selected.Count > 0 && Execute(Replace(selected, t));

    /// <summary>The box round every selected piece.</summary>
    public (Vector2 Min, Vector2 Max) SelectionBounds()
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in selected)
        {
            var (lo, hi) = PieceGeometry.Bounds(MapSlots.Get(Map, p));
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        return (min, max);
    }

    public Vector2 SelectionCenter() =>
        selected.Count == 1 ? PieceGeometry.Center(MapSlots.Get(Map, selected[0])) : PieceGeometry.Mid(SelectionBounds());

    /// <summary>Deletes the selected pieces, unless the level would be left unplayable.</summary>
    public bool DeleteSelection()
    {
        if (selected.Count == 0) return false;
        if (LevelRules.DeleteProblem(Map, selected) is { } why)
        {
            Message = why;
            return false;
        }
        var gone = selected.Select(p => (p, MapSlots.Get(Map, p))).ToList();
        if (!Execute(AddOrRemovePieces.Remove(gone))) return false;
        selected.Clear();
        return true;
    }

    /// <summary>Keeps copies of the selected pieces that can be placed twice (not the poses, the spawn or the tour).</summary>
    public int Copy()
    {
        var copies = selected.Where(p => p.Kind is PieceKind.Platform or PieceKind.Hazard or PieceKind.EndArea)
            .Select(p => MapSlots.Copy(MapSlots.Get(Map, p))).ToList();
        if (copies.Count == 0)
        {
            Message = "Nothing to copy: the start poses, the vehicle spawn and the tour are one of a kind.";
            return 0;
        }
        clipboard = copies;
        return copies.Count;
    }

    /// <summary>Places the copied pieces again, a step to the right and up, and selects them.</summary>
    public bool Paste()
    {
        if (clipboard.Count == 0) return false;
        var step = PieceTransform.Move(new Vector2(1f, 1f));
        var pieces = clipboard.Select(p => PieceGeometry.Transform(p, step)).ToList();
        var added = Slots(pieces);
        if (!Execute(AddOrRemovePieces.Add(added))) return false;
        // The next paste lands beside this one.
        clipboard = pieces;
        SelectOnly(added.Select(a => a.At));
        return true;
    }

    /// <summary>Changes the map's own fields (name, gravity, colours) as one step.</summary>
    public bool SetFields(Action<MapData> change)
    {
        var before = SetMapFields.Header(Map);
        var after = SetMapFields.Header(Map);
        change(after);
        return Execute(new SetMapFields(before, after));
    }

    /// <summary>Starts a drag of the selection: the pieces follow <see cref="DragTo"/> and the whole drag is
    /// one change at <see cref="EndDrag"/>.</summary>
    public void BeginDrag()
    {
        dragFrom = selected.ToDictionary(p => p, p => MapSlots.Copy(MapSlots.Get(Map, p)));
        dragMoved = false;
    }

    public bool Dragging => dragFrom is not null;

    /// <summary>Puts the dragged pieces where the transform takes them from where the drag began; a place
    /// out of the level's extent is refused and they stay at the last good one.</summary>
    public bool DragTo(PieceTransform t) => DragWith(p => PieceGeometry.Transform(p, t));

    /// <summary>Puts the dragged pieces where <paramref name="change"/> takes them from where the drag began
    /// (one point of a piece dragged on its own, say); the same refusals as <see cref="DragTo"/>.</summary>
    public bool DragWith(Func<object, object> change)
    {
        if (dragFrom is null) return false;
        var moved = dragFrom.ToDictionary(kv => kv.Key, kv => change(kv.Value));
        if (moved.Values.Any(p => PieceGeometry.Reach(p).Any(LevelRules.OutOfExtent)))
        {
            Message = LevelRules.ExtentMessage;
            return false;
        }
        foreach (var (at, piece) in moved) MapSlots.Set(Map, at, piece);
        dragMoved = true;
        Version++;
        return true;
    }

    public void EndDrag()
    {
        if (dragFrom is not { } from) return;
        dragFrom = null;
        if (!dragMoved) return;
        var changes = from.Select(kv => (kv.Key, kv.Value, MapSlots.Copy(MapSlots.Get(Map, kv.Key)))).ToList();
        var command = new ReplacePieces(changes);
        // Already where the drag left it: kept for undo as it is, or put back when the level broke a limit.
        if (LevelRules.LimitProblem(Map) is { } problem)
        {
            command.Revert(Map);
            Message = problem;
            Version++;
            return;
        }
        History.Push(command);
        Changed();
    }
}
