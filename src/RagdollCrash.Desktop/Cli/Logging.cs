using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Cli;

/// <summary>
/// The process log: a file in the data folder, and the console (standard error, so that standard
/// output stays clean for results) when asked. The game's own log lines go through it too.
/// </summary>
/// <remarks>
/// The log must never take the game down: Serilog already keeps a failing sink's errors to itself
/// while the game runs, and the last flush at exit (a full disk) is caught here. The file is opened
/// shared, so that a second copy of the game on the same folder (one that is told the folder is in use,
/// or a <c>simulate</c> waiting for it) adds whole lines instead of writing over the first one's.
/// </remarks>
internal sealed class Logging : IDisposable
{
    public const string FileName = "ragdollcrash.log";
    const string FileTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {SourceContext}: {Message:lj}{NewLine}{Exception}";
    readonly SerilogLoggerFactory factory;
    readonly TextWriter stderr;

    Logging(SerilogLoggerFactory factory, string path, TextWriter stderr)
    {
        this.factory = factory;
        this.stderr = stderr;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Starts logging into the data folder, or says on stderr why the folder cannot be used.</summary>
    public static Logging? TryStart(string dataDir, bool verbose, TextWriter stderr)
    {
        try { return Start(dataDir, verbose, stderr); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: cannot use the data folder {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <exception cref="IOException">The data folder cannot be created.</exception>
    public static Logging Start(string dataDir, bool verbose, TextWriter? stderr = null)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var config = FileLog(new LoggerConfiguration().MinimumLevel.Debug(), path);
        if (verbose)
            config = config.WriteTo.Console(outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Verbose);
        Log.Logger = config.CreateLogger();
        var factory = new SerilogLoggerFactory(Log.Logger);
        Debug.Logger = factory.CreateLogger("game");
        return new Logging(factory, path, stderr ?? TextWriter.Null);
    }

    /// <summary>The log file sink, the same for every process on the folder.</summary>
    internal static LoggerConfiguration FileLog(LoggerConfiguration config, string path) =>
        config.WriteTo.File(path, outputTemplate: FileTemplate, shared: true);

    public void Dispose()
    {
        Debug.Logger = null!;
        try
        {
            factory.Dispose();
            Log.CloseAndFlush();
        }
        catch (Exception e)
        {
            // Whatever the log could not take is lost; the game's own work (saves, output) is done.
            try { stderr.WriteLine($"ragdollcrash: the log {FilePath} could not be closed: {e.Message}"); }
            catch (IOException) { }
        }
    }
}
