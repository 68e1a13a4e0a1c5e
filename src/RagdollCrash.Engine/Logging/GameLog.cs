using Microsoft.Extensions.Logging;

namespace RagdollCrash.Engine.Logging;

/// <summary>
/// Where one game's lines go: each host has its own, so that two games in one process keep their logs
/// apart; the process has one more for what is written outside any game (start-up, exit, the tools).
/// </summary>
public sealed class GameLog
{
    ILogger? logger;

    /// <param name="logger">Where the lines are written; without one, to the process's logger as it is
    /// at each line (<see cref="Debug.Logger"/>), so that a game outliving the app's log file writes
    /// nowhere rather than into a closed file.</param>
    public GameLog(ILogger? logger = null) => this.logger = logger;

    public ILogger Logger
    {
        get => logger ?? Debug.Logger;
        set => logger = value;
    }

    /// <summary>Raised for every line too (tests and the bench read the log through it).</summary>
    public event Action<LogLevel, string>? Line;

    public void Write(LogLevel level, string message)
    {
        var to = Logger;
        if (to.IsEnabled(level)) to.Log(level, "{Message}", message);
        Line?.Invoke(level, message);
    }

    /// <summary>A debug line: its text exactly as given, at debug level.</summary>
    public void Log(string message) => Write(LogLevel.Debug, message);
    public void LogInformation(string message) => Write(LogLevel.Information, message);
    public void LogWarning(string message) => Write(LogLevel.Warning, message);
    public void LogError(string message) => Write(LogLevel.Error, message);
}
