using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace RagdollCrash.Engine.Logging;

/// <summary>The game's debug log: plain lines at information level, a few errors.</summary>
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

    public static void Log(string message)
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
