using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>The changes made, to undo, and those undone, to redo. A new change drops the redo list; past
/// <see cref="Depth"/> the oldest change is forgotten.</summary>
public sealed class UndoStack(int depth = UndoStack.DefaultDepth)
{
    public const int DefaultDepth = 200;

    readonly LinkedList<EditCommand> done = new();
    readonly Stack<EditCommand> undone = new();

    public int Depth { get; } = depth;
    public int UndoCount => done.Count;
    public int RedoCount => undone.Count;

    /// <summary>Keeps a change that has been applied already.</summary>
    public void Push(EditCommand command)
    {
        done.AddLast(command);
        if (done.Count > Depth) done.RemoveFirst();
        undone.Clear();
    }

    public bool Undo(MapData map)
    {
        if (done.Last is not { } last) return false;
        done.RemoveLast();
        last.Value.Revert(map);
        undone.Push(last.Value);
        return true;
    }

    public bool Redo(MapData map)
    {
        if (!undone.TryPop(out var command)) return false;
        command.Apply(map);
        done.AddLast(command);
        return true;
    }
}
