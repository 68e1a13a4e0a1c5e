using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Cli;

/// <summary>
/// The process log: a file in the data folder, and the console (standard error, so that standard
/// output stays clean for results) when asked. The game's own log lines go through it too.
/// </summary>
internal sealed class Logging : IDisposable
{
    public const string FileName = "ragdollcrash.log";
    readonly SerilogLoggerFactory factory;

    Logging(SerilogLoggerFactory factory, string path)
    {
        this.factory = factory;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Starts logging into the data folder, or says on stderr why the folder cannot be used.</summary>
    public static Logging? TryStart(string dataDir, bool verbose, TextWriter stderr)
    {
        try { return Start(dataDir, verbose); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: cannot use the data folder {dataDir}: {e.Message}");
            return null;
        }
    }

    public static Logging Start(string dataDir, bool verbose)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var config = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.File(path, outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}");
        if (verbose)
            config = config.WriteTo.Console(outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Verbose);
        Log.Logger = config.CreateLogger();
        var factory = new SerilogLoggerFactory(Log.Logger);
        Debug.Logger = factory.CreateLogger("game");
        return new Logging(factory, path);
    }

    public void Dispose()
    {
        Debug.Logger = null!;
        factory.Dispose();
        Log.CloseAndFlush();
    }
}
