using Microsoft.Extensions.Logging;

namespace RagdollCrash.Desktop.Cli;

/// <summary>
/// The process's logger while the log file is still being opened: lines are kept in order and written
/// to the log once it is open, then passed straight on. A headless launch builds its game while the log
/// opens (each takes a good part of a cold launch), and the game's lines of that time are not lost.
/// A kept line is stamped when it is written, a few milliseconds late.
/// </summary>
internal sealed class PendingLogger(LogLevel minimum) : ILogger
{
    readonly object gate = new();
    List<Action<ILogger>>? kept = [];
    ILogger? target;

    /// <summary>Made the process's logger until the log opens; it lets through what the log will take.</summary>
    public static PendingLogger Install(bool verbose)
    {
        var pending = new PendingLogger(verbose ? LogLevel.Debug : LogLevel.Information);
        RagdollCrash.Engine.Logging.Debug.Logger = pending;
        return pending;
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel)
    {
        lock (gate) return target?.IsEnabled(logLevel) ?? logLevel >= minimum;
    }

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (gate)
        {
            if (target is null) kept?.Add(to => to.Log(logLevel, eventId, state, exception, formatter));
            else target.Log(logLevel, eventId, state, exception, formatter);
        }
    }

    /// <summary>From now on lines go to <paramref name="to"/>: first those that <paramref name="first"/>
    /// writes, then the kept ones; a line written meanwhile on another thread waits its turn.</summary>
    public void Open(ILogger to, Action first)
    {
        lock (gate)
        {
            target = to;
            first();
            foreach (var line in kept ?? []) line(to);
            kept = null;
        }
    }
}
