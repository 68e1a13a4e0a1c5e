using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace RagdollCrash.Engine.Logging;

/// <summary>
/// The game's log. <see cref="Log"/> is the game's own chatter ("ratio = 0.5", "To Jump"): debug level,
/// kept out of the player's log file unless asked for. What a player or a developer needs to know
/// afterwards (files read or set aside, the backend, the window) is <see cref="LogInformation"/>.
/// A line goes to the log of the host running on this thread; with none (start-up, exit, a tool that
/// opens the saved progress on its own), to the process's log.
/// </summary>
public static class Debug
{
    static readonly GameLog process = new();
    static ILogger logger = NullLogger.Instance;

    /// <summary>Where the process's lines go (the app's log file); a game made without a log of its own
    /// writes there too.</summary>
    public static ILogger Logger
    {
        get => logger;
        set => logger = value ?? NullLogger.Instance;
    }

    /// <summary>The log that a line written on this thread goes to now.</summary>
    public static GameLog Current => GameHost.Current?.Log ?? process;

    /// <summary>Raised for every line of <see cref="Current"/> (the host running on this thread, or the
    /// process's log with none): subscribe on the thread that runs the game to be listened to.</summary>
    public static event Action<LogLevel, string>? Line
    {
        add => Current.Line += value;
        remove => Current.Line -= value;
    }

    /// <summary>A debug line: its text exactly as given, at debug level.</summary>
    public static void Log(string message) => Current.Log(message);
    public static void LogInformation(string message) => Current.LogInformation(message);
    public static void LogWarning(string message) => Current.LogWarning(message);
    public static void LogError(string message) => Current.LogError(message);
}
