using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace RagdollCrash.Engine.Logging;

/// <summary>
/// The game's log. <see cref="Log"/> is the game's own chatter ("ratio = 0.5", "To Jump"): debug level,
/// kept out of the player's log file unless asked for. What a player or a developer needs to know
/// afterwards (files read or set aside, the backend, the window) is <see cref="LogInformation"/>.
/// </summary>
public static class Debug
{
    static ILogger logger = NullLogger.Instance;

    public static ILogger Logger
    {
        get => logger;
        set => logger = value ?? NullLogger.Instance;
    }

    /// <summary>Raised for every line too (tests read the log through it).</summary>
    public static event Action<LogLevel, string>? Line;

    /// <summary>A debug line: its text exactly as given, at debug level.</summary>
    public static void Log(string message)
    {
        if (logger.IsEnabled(LogLevel.Debug)) logger.LogDebug("{Message}", message);
        Line?.Invoke(LogLevel.Debug, message);
    }

    public static void LogInformation(string message)
    {
        if (logger.IsEnabled(LogLevel.Information)) logger.LogInformation("{Message}", message);
        Line?.Invoke(LogLevel.Information, message);
    }

    public static void LogWarning(string message)
    {
        logger.LogWarning("{Message}", message);
        Line?.Invoke(LogLevel.Warning, message);
    }

    public static void LogError(string message)
    {
        logger.LogError("{Message}", message);
        Line?.Invoke(LogLevel.Error, message);
    }
}
