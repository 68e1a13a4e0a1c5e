using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using RagdollCrash.Engine.Prefs;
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
/// Every launch and every <c>simulate</c> adds to it, so it rolls over to <c>ragdollcrash_001.log</c>
/// and on at <see cref="MaxFileBytes"/>, and only the newest <see cref="KeptFiles"/> files are kept.
/// The file takes information and above; the game's own debug lines too with <c>--verbose</c>.
/// Like the progress, it is only written as a regular file of its own: a link or a pipe in its
/// place is moved aside before the file is opened.
/// </remarks>
internal sealed class Logging : IDisposable
{
    public const string FileName = "ragdollcrash.log";
    /// <summary>Where a file is rolled over: a few days of play each.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;
    /// <summary>The files kept, the one being written included.</summary>
    public const int KeptFiles = 3;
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
    /// <param name="pending">The logger the process has used meanwhile: its kept lines are written after
    /// the log's own, and it passes every later line on.</param>
    public static Logging? TryStart(string dataDir, bool verbose, TextWriter stderr, PendingLogger? pending = null)
    {
        try { return Start(dataDir, verbose, stderr, pending); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: cannot use the data folder {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <exception cref="IOException">The data folder cannot be created.</exception>
    public static Logging Start(string dataDir, bool verbose, TextWriter? stderr = null, PendingLogger? pending = null)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var setAside = ClearTheWay(dataDir);
        var config = FileLog(new LoggerConfiguration().MinimumLevel.Is(verbose ? LogEventLevel.Debug : LogEventLevel.Information), path);
        if (verbose)
            config = config.WriteTo.Console(outputTemplate: "[{Level:u3}] {Message:lj}{NewLine}{Exception}", standardErrorFromLevel: LogEventLevel.Verbose);
        Log.Logger = config.CreateLogger();
        var factory = new SerilogLoggerFactory(Log.Logger);
        var game = factory.CreateLogger("game");
        if (pending is null)
        {
            Debug.Logger = game;
            foreach (var found in setAside) found.Log();
        }
        else
        {
            pending.Open(game, () =>
            {
                foreach (var found in setAside) found.Log();
            });
        }
        return new Logging(factory, path, stderr ?? TextWriter.Null);
    }

    /// <summary>Moves aside whatever sits where the log's files go and is not a regular file of its own,
    /// and makes sure the first one is one: Serilog opens the files itself, blocking on a pipe and
    /// following a link wherever it points.</summary>
    static List<SetAside> ClearTheWay(string dataDir)
    {
        var found = new List<SetAside>();
        var stem = Path.GetFileNameWithoutExtension(FileName);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir, stem + "*" + Path.GetExtension(FileName)))
        {
            if (DataFile.SetAsideIfNotAFile(entry, "log") is { } moved) found.Add(moved);
        }
        var first = Path.Combine(dataDir, FileName);
        if (!DataFile.Exists(first))
        {
            try { DataFile.OpenAppend(first, "log").Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    /// <summary>The log file sink, the same for every process on the folder.</summary>
    internal static LoggerConfiguration FileLog(LoggerConfiguration config, string path, long maxFileBytes = MaxFileBytes) =>
        config.WriteTo.File(path, outputTemplate: FileTemplate, shared: true,
            fileSizeLimitBytes: maxFileBytes, rollOnFileSizeLimit: true, retainedFileCountLimit: KeptFiles);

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
