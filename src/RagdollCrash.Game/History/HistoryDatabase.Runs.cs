/*
 * Stores finished runs in the SQLite history and reads them all back. Writing goes through AddAll,
 * which hands each run to Insert inside one transaction: the run's row first, then its limb rows,
 * then the release of replay names that other rows still hold. Reading goes the other way: Runs
 * loads the limb rows, groups them by run id, and joins them to each run row as it streams past.
 * Both directions depend on the column order in Columns.
 */
using System.Globalization;
using System.Text.Json;
using Dapper;

namespace RagdollCrash.Game.History;

// Writing a run and reading every run back (the command line's CSV).
public sealed partial class HistoryDatabase
{
    /// <summary>
    /// The order is a contract: the VALUES list in Insert and the running index in Runs both follow
    /// it by position, so a column added or moved here must change in both. The level column stays
    /// out because Runs selects it through LevelColumn, while Insert names it directly.
    /// </summary>
    const string Columns = "played_at, map, vehicle, pose, pose_index, power, total, coins, damage_points, air_points, flip_points, bone_points, vehicle_points, "
        + "line_coins, line_damage, line_air, line_flips, line_bones, line_vehicle, bones, air_time, flips, duration, broken_parts, replay";

    /// <summary>Keeps one run; its number in the history. A replay file named by an earlier run that this
    /// run names or was saved over holds this one now, so the earlier run lets go of it.</summary>
    public long Add(RunRecord run) => AddAll([run]);

    /// <summary>Keeps the runs in one transaction (a history brought from elsewhere); the last one's number.</summary>
    public long AddAll(IEnumerable<RunRecord> runs)
    {
        using var conn = Connect();
        // If an insert throws, the transaction is disposed without a commit and none of the batch
        // is kept.
        using var tx = conn.BeginTransaction();
        // Stays 0 when there are no runs to add.
        long id = 0;
        foreach (var run in runs) id = Insert(conn, tx, run);
        tx.Commit();
        return id;
    }

    /// <summary>
    /// The run's row must go in first, because its new id keys the limb rows and shields the run
    /// itself from the replay update. If run 3 holds "a" and run 7 overwrote "a", run 3's replay
    /// becomes NULL, even when both came in the same batch.
    /// </summary>
    static long Insert(Microsoft.Data.Sqlite.SqliteConnection conn, Microsoft.Data.Sqlite.SqliteTransaction tx, RunRecord run)
    {
        // Six lines are stored whatever the run has: with four, L4 and L5 become "", and a seventh
        // is dropped. Such a run reads back with six lines.
        string Line(int i) => i < run.Lines.Count ? run.Lines[i] : "";
        long id = conn.ExecuteScalar<long>($"""
            INSERT INTO runs ({Columns}, level) VALUES (@PlayedAt, @Map, @Vehicle, @Pose, @PoseIndex, @Power, @Total, @Coins, @DamagePoints, @AirPoints,
                @FlipPoints, @BonePoints, @VehiclePoints, @L0, @L1, @L2, @L3, @L4, @L5, @Bones, @AirTime, @Flips, @Duration, @BrokenParts, @Replay, @Level);
            SELECT last_insert_rowid();
            """,
            new
            {
                PlayedAt = run.PlayedAt.ToString(TimeFormat, inv),
                run.Map,
                run.Vehicle,
                run.Pose,
                run.PoseIndex,
                Power = (double)run.Power,
                run.Total,
                run.Coins,
                run.DamagePoints,
                run.AirPoints,
                run.FlipPoints,
                run.BonePoints,
                run.VehiclePoints,
                L0 = Line(0),
                L1 = Line(1),
                L2 = Line(2),
                L3 = Line(3),
                L4 = Line(4),
                L5 = Line(5),
                run.Bones,
                AirTime = (double)run.AirTime,
                run.Flips,
                run.Duration,
                BrokenParts = JsonSerializer.Serialize(run.BrokenParts),
                run.Replay,
                run.Level,
            }, tx);
        foreach (var limb in run.Limbs)
            conn.Execute("INSERT INTO run_limbs (run_id, limb, points, bones) VALUES (@id, @Limb, @Points, @Bones)", new { id, limb.Limb, limb.Points, limb.Bones }, tx);
        // A file this run was saved to (over whatever it held) names this run alone from now on.
        foreach (var file in run.Overwrote.Append(run.Replay).OfType<string>().Distinct())
            conn.Execute("UPDATE runs SET replay = NULL WHERE replay = @file AND id <> @id", new { file, id }, tx);
        return id;
    }

    public int Count()
    {
        using var conn = Connect();
        return (int)conn.ExecuteScalar<long>("SELECT COUNT(*) FROM runs");
    }

    /// <summary>Every run, oldest first, with its number.</summary>
    public IEnumerable<(long Id, RunRecord Run)> Runs()
    {
        // As an iterator, this opens the connection at the first step of the enumeration and holds
        // it until the loop ends or is disposed.
        using var conn = Connect();
        var limbs = new Dictionary<long, List<LimbDamage>>();
        foreach (var (runId, limb, points, bones) in conn.Query<(long, string, long, long)>("SELECT run_id, limb, points, bones FROM run_limbs ORDER BY run_id"))
        {
            if (!limbs.TryGetValue(runId, out var list)) limbs[runId] = list = [];
            list.Add(new LimbDamage(limb, (int)points, (int)bones));
        }
        using var reader = conn.ExecuteReader($"SELECT id, {Columns}, {LevelColumn} FROM runs ORDER BY id");
        while (reader.Read())
        {
            long id = reader.GetInt64(0);
            int i = 1;
            // Initialisers run in the order written, and each i++ moves one column on from
            // played_at at 1, so they can't be reordered. Replay leaves i at 25 for its null test
            // and read; Level's ++i then moves to 26.
            var run = new RunRecord
            {
                PlayedAt = ParseTime(reader.GetString(i++)),
                Map = reader.GetInt32(i++),
                Vehicle = reader.GetString(i++),
                Pose = reader.GetString(i++),
                PoseIndex = reader.GetInt32(i++),
                Power = (float)reader.GetDouble(i++),
                Total = reader.GetInt32(i++),
                Coins = reader.GetInt32(i++),
                DamagePoints = reader.GetInt32(i++),
                AirPoints = reader.GetInt32(i++),
                FlipPoints = reader.GetInt32(i++),
                BonePoints = reader.GetInt32(i++),
                VehiclePoints = reader.GetInt32(i++),
                Lines = [reader.GetString(i++), reader.GetString(i++), reader.GetString(i++), reader.GetString(i++), reader.GetString(i++), reader.GetString(i++)],
                Bones = reader.GetInt32(i++),
                AirTime = (float)reader.GetDouble(i++),
                Flips = reader.GetInt32(i++),
                Duration = reader.GetDouble(i++),
                BrokenParts = JsonSerializer.Deserialize<string[]>(reader.GetString(i++)) ?? [],
                Replay = reader.IsDBNull(i) ? null : reader.GetString(i),
                Level = reader.IsDBNull(++i) ? null : reader.GetString(i),
                Limbs = limbs.TryGetValue(id, out var l) ? l : [],
            };
            yield return (id, run);
        }
    }

    /// <summary>
    /// Text that doesn't match TimeFormat gives DateTime.MinValue, so one unreadable time doesn't
    /// stop the whole read.
    /// </summary>
    static DateTime ParseTime(string text) =>
        DateTime.TryParseExact(text, TimeFormat, inv, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
}
