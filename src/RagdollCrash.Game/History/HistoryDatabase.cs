using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game.History;

/// <summary>
/// The run history: one SQLite file in the data folder, a row per finished run and a row per limb of
/// it. Its schema is versioned (<see cref="HistorySchema"/>). A file that is no database, is damaged, or
/// comes from a newer game is moved aside with a log line and a new one is started, as the progress is.
/// Not for the frame thread: <see cref="HistoryWriter"/> writes, the screen reads beside the game.
/// </summary>
public sealed partial class HistoryDatabase
{
    public const string FileName = "history.db";
    internal const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    readonly string connectionString;
    /// <summary>The schema version of the file: the latest once opened for writing, maybe an earlier one
    /// when opened to read only.</summary>
    int version = HistorySchema.Latest;

    /// <summary>The runs' level column as a query reads it: an earlier file has none.</summary>
    string LevelColumn => version >= 2 ? "level" : "NULL";

    HistoryDatabase(string path, bool readOnly)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // Closed with each use, so that a file found bad can be moved aside at once.
            Pooling = false,
            // A write that finds the file busy (the history screen reading it) waits this long.
            DefaultTimeout = 5,
        }.ToString();
    }

    public string Path { get; }

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>Opens the history for writing, made or brought up to date: what cannot be used is moved
    /// aside first (logged to <paramref name="log"/>) and a new file started.</summary>
    /// <exception cref="IOException">The folder cannot hold it (not writable, the bad file cannot be moved).</exception>
    public static HistoryDatabase Open(string path, GameLog log)
    {
        if (DataFile.SetAsideIfNotAFile(path, "history") is { } found)
        {
            Report(log, found);
            if (found.StillInTheWay) throw new IOException(found.Message);
        }
        var db = new HistoryDatabase(path, readOnly: false);
        string? problem;
        try { problem = db.Migrate(); }
        catch (SqliteException e) when (IsDamage(e)) { problem = $"it cannot be read ({e.Message})"; }
        if (problem is null) return db;
        db.SetAside(problem, log);
        if (db.Migrate() is { } again) throw new IOException($"{path}: {again}");
        return db;
    }

    /// <summary>Opens the history to read it only: nothing is made, moved or changed. Null when there is
    /// no history yet.</summary>
    /// <exception cref="HistoryUnreadableException">It is no history this game can read (the reason).</exception>
    public static HistoryDatabase? OpenToRead(string path)
    {
        if (DataFile.NotAFile(path) is { } kind) throw new HistoryUnreadableException($"{path} is {kind}, not a file");
        if (!File.Exists(path)) return null;
        var db = new HistoryDatabase(path, readOnly: true);
        try
        {
            using var conn = db.Connect();
            int version = Version(conn, create: false);
            if (version > HistorySchema.Latest)
                throw new HistoryUnreadableException($"{path} is of history version {version}, newer than this game's {HistorySchema.Latest}");
            // A history of an earlier version is read as it is (the game brings it up to date when it
            // next starts); one with no schema at all is none.
            if (version < 1)
                throw new HistoryUnreadableException($"{path} is of history version {version}; the game brings it up to {HistorySchema.Latest} when it next starts");
            db.version = version;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            throw new HistoryUnreadableException($"{path} cannot be read ({e.Message})");
        }
        return db;
    }

    internal SqliteConnection Connect()
    {
        var conn = new SqliteConnection(connectionString);
        conn.Open();
        return conn;
    }

    /// <summary>Brings the schema up to date; the reason the file cannot be used, or null.</summary>
    string? Migrate()
    {
        using var conn = Connect();
        int version = Version(conn, create: true);
        if (version > HistorySchema.Latest) return $"it is of history version {version}, newer than this game's {HistorySchema.Latest}";
        foreach (var step in HistorySchema.Steps)
        {
            if (step.Version <= version) continue;
            using var tx = conn.BeginTransaction();
            conn.Execute(step.Sql, transaction: tx);
            conn.Execute("INSERT INTO schema_version (version, description, applied_at) VALUES (@Version, @Description, @At)",
                new { step.Version, step.Description, At = DateTime.UtcNow.ToString(TimeFormat, inv) }, tx);
            tx.Commit();
        }
        return null;
    }

    static int Version(SqliteConnection conn, bool create)
    {
        if (create)
            conn.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_at TEXT NOT NULL)");
        else if (conn.ExecuteScalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'") == 0)
            return 0;
        return (int)conn.ExecuteScalar<long>("SELECT COALESCE(MAX(version), 0) FROM schema_version");
    }

    /// <summary>SQLite's answers for a file that is not a database or whose pages are damaged.</summary>
    internal static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    /// <summary>Busy or locked by another connection: worth trying again later.</summary>
    internal static bool IsBusy(SqliteException e) => e.SqliteErrorCode is 5 or 6;

    /// <summary>Moves the file (and a journal it left) aside, logged; the next open starts a new one.</summary>
    internal void SetAside(string why, GameLog log)
    {
        SqliteConnection.ClearAllPools();
        string aside;
        try { aside = DataFile.MoveAside(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"history: {Path}: {why}, and it could not be moved aside ({e.Message}); no run is kept");
            throw new IOException($"{Path} could not be moved aside ({e.Message})", e);
        }
        // A journal left by a crash belongs to the file it was written for.
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (!File.Exists(Path + suffix)) continue;
            try { File.Move(Path + suffix, aside + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning($"history: {Path + suffix} could not be moved beside {aside} ({e.Message})");
            }
        }
        log.LogWarning($"history: {Path}: {why}; moved it to {aside} and starting a new one");
    }

    static void Report(GameLog log, SetAside found)
    {
        if (found.StillInTheWay) log.LogError(found.Message);
        else log.LogWarning(found.Message);
    }
}
