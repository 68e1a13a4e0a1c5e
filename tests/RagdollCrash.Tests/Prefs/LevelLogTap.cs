using Microsoft.Extensions.Logging;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Tests.Prefs;

/// <summary>The lines of one log with their levels, while it lives (a store opened on its own writes
/// to the process's log).</summary>
sealed class LevelLogTap(GameLog? log = null) : Run.LogListener(log)
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public static LevelLogTap ForNewGame() => new(new GameLog());

    // The store's writer thread logs too.
    protected override void OnLine(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public IEnumerable<string> Errors => Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    List<(LogLevel Level, string Text)> Snapshot()
    {
        lock (Lines) return [.. Lines];
    }
}
