/*
 * Gives the history tests a temp folder, the history path inside it, a log they can read back and
 * ready-made runs. Run derives its figures from the total: coins are a hundredth of it, the head
 * gets half rounded down and the spine the rest, so 3999 splits into 1999 and 2000 and the limbs
 * still add up.
 */
using RagdollCrash.Engine.Logging;
using RagdollCrash.Game.History;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.History;

/// <summary>A temp data folder with the history file's path, and runs to fill a history with.</summary>
sealed class HistoryFolder : IDisposable
{
    readonly TempFolder folder = new();
    public readonly LogTap Log = LogTap.ForNewGame();

    public string Dir => folder.Path;
    public string File => HistoryDatabase.PathIn(folder.Path);
    public GameLog GameLog => Log.Log;

    public string[] SetAside() => folder.Files(HistoryDatabase.FileName + ".corrupt-");

    /// <summary>A run with the figures given, the rest plain.</summary>
    public static RunRecord Run(int map, string vehicle, int total, DateTime at, string? replay = null, params string[] parts) => new()
    {
        PlayedAt = at,
        Map = map,
        Vehicle = vehicle,
        Pose = "STANDING",
        Power = 0.75f,
        Total = total,
        Coins = total / 100,
        DamagePoints = total,
        Lines = [(total / 100).ToString(System.Globalization.CultureInfo.InvariantCulture), total.ToString(System.Globalization.CultureInfo.InvariantCulture), "0 (0 SECONDS)", "0 (0 FLIPS)", "0 (0 TIMES)", "0 (0 TIMES)"],
        Limbs = [new LimbDamage("head", total / 2, 1), new LimbDamage("spine", total - total / 2, 0)],
        BrokenParts = parts,
        Bones = 1,
        Duration = 6.5,
        Replay = replay,
    };

    public void Dispose()
    {
        // Pooled SQLite connections keep the history file open, which can stop its folder from
        // being deleted, so they are closed first. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}
