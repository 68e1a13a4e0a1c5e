using System.Globalization;
using Microsoft.Extensions.Logging;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>Listens to one log while it lives: by default the log of the game running on this thread
/// (or the process's own, with no game), which is why it is made after the game; or a new log, to be
/// given to a game that is made afterwards because it logs while it is made. The process's own log
/// takes the lines of every test that writes outside a game, so only a test that has the process to
/// itself listens to it.</summary>
abstract class LogListener : IDisposable
{
    protected LogListener(GameLog? log)
    {
        if (log is null && GameHost.Current is null && !Isolation.NoGameLeftRunningAttribute.ProcessToItself)
            throw new InvalidOperationException(
                $"no game runs on this thread, so this would listen to the process's own log, which the tests beside this one write to: make the game first, listen to a log of its own ({nameof(LogTap)}.ForNewGame), or put the test in the {nameof(Isolation.ProcessWide)} collection");
        Log = log ?? RagdollCrash.Engine.Logging.Debug.Current;
        Log.Line += OnLine;
    }

    public GameLog Log { get; }

    protected abstract void OnLine(LogLevel level, string text);

    public void Dispose() => Log.Line -= OnLine;
}
