/*
 * Checks how HistoryDatabase treats the file on disk and what it reads back from it. Open, which
 * may write, moves an unusable file aside and starts a new one, or upgrades an older one;
 * OpenToRead leaves the file in place and throws, or returns null when there is none. The tests
 * build their files through HistoryDatabase itself, through raw SQLite connections or by
 * overwriting bytes, and then look at the runs, the files set aside and the log. The last two
 * tests cover the replay names and the summary figures.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using RagdollCrash.Game.History;

namespace RagdollCrash.Tests.History;

/// <summary>The history file: made with its schema, a bad one set aside with a log line and a new one
/// started, the replay files it names.</summary>
public sealed class HistoryFileTests : IDisposable
{
    readonly HistoryFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The strings are the cases of Make's switch. A name added here without a case there would
    /// reach the final read with no bad file made.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "not a database", "a damaged page", "a newer version", "a directory" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_history_that_cannot_be_used_is_moved_aside_whole_and_a_new_one_started(string kind)
    {
        // The bad file has to be in place before Open, and its bytes are taken now because Open
        // moves it away.
        byte[]? before = Make(kind);

        var db = HistoryDatabase.Open(folder.File, folder.GameLog);
        db.Add(HistoryFolder.Run(0, "NONE", 500, new DateTime(2027, 1, 1, 9, 0, 0)));

        // Only the run just added counts. In the damaged page case the old file held 50 runs, and
        // none of them may turn up in the new history.
        Assert.Equal(1, db.Count());
        var aside = Assert.Single(folder.SetAside());
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(aside));
        else Assert.True(Directory.Exists(aside));
        // One log line has to name both the history's path and the place it was moved to, so that
        // a player can find the old file.
        Assert.Contains(folder.Log.Lines, l => l.Contains(folder.File, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        // What was set aside is not read again: the next opening keeps the new history.
        Assert.Equal(1, HistoryDatabase.Open(folder.File, folder.GameLog).Count());
        Assert.Single(folder.SetAside());
    }

    /// <summary>Puts a bad history in place; its bytes (null for a directory).</summary>
    byte[]? Make(string kind)
    {
        switch (kind)
        {
            case "not a database":
                File.WriteAllText(folder.File, "these are not the pages of a database\n");
                break;
            case "a damaged page":
                HistoryDatabase.Open(folder.File, folder.GameLog).AddAll(Enumerable.Range(0, 50).Select(i => HistoryFolder.Run(i % 3, "NONE", i * 10, new DateTime(2027, 1, 1))));
                // Pooled connections keep the file open after use, so they are closed before its
                // bytes are read and replaced.
                SqliteConnection.ClearAllPools();
                // SQLite's file header is 100 bytes long and its default page 4096, so bytes 100
                // to 4095 are overwritten. The Math.Min keeps the loop inside a shorter file.
                var bytes = File.ReadAllBytes(folder.File);
                // The schema's page (the first page's header is kept, so the file still says it is a database).
                for (int i = 100; i < Math.Min(bytes.Length, 4096); i++) bytes[i] = 0xA5;
                File.WriteAllBytes(folder.File, bytes);
                break;
            case "a newer version":
                HistoryDatabase.Open(folder.File, folder.GameLog).Add(HistoryFolder.Run(0, "NONE", 100, new DateTime(2027, 1, 1)));
                // Without pooling, the end of the using closes the connection for good, so the
                // inserted row is in the file before its bytes are read below. Latest + 1 stays
                // newer than the schema when steps are added.
                using (var conn = new SqliteConnection($"Data Source={folder.File};Pooling=False"))
                    conn.Execute("INSERT INTO schema_version (version, description, applied_at) VALUES (@v, 'from a later game', '')", new { v = HistorySchema.Latest + 1 });
                break;
            case "a directory":
                Directory.CreateDirectory(folder.File);
                // A directory has no bytes to compare; the null tells the test to check for a
                // directory instead.
                return null;
        }
        return File.ReadAllBytes(folder.File);
    }

    [Fact]
    public void Reading_only_reports_a_newer_history_and_leaves_it_where_it_is()
    {
        HistoryDatabase.Open(folder.File, folder.GameLog).Add(HistoryFolder.Run(0, "NONE", 100, new DateTime(2027, 1, 1)));
        using (var conn = new SqliteConnection($"Data Source={folder.File};Pooling=False"))
            conn.Execute("INSERT INTO schema_version (version, description, applied_at) VALUES (99, 'later', '')");

        // The row inserted above counts as newer only while HistorySchema.Latest is below 99.
        var e = Assert.Throws<HistoryUnreadableException>(() => HistoryDatabase.OpenToRead(folder.File));
        Assert.Contains("newer", e.Message, StringComparison.Ordinal);
        Assert.Empty(folder.SetAside());
        // A missing file is no error for a reader: it gets null, where an unreadable one throws.
        Assert.Null(HistoryDatabase.OpenToRead(Path.Combine(folder.Dir, "none.db")));
    }

    [Fact]
    public void A_history_from_before_levels_were_kept_reads_as_it_is_and_is_brought_up_to_date_keeping_its_runs()
    {
        using (var conn = new SqliteConnection($"Data Source={folder.File};Pooling=False"))
        {
            // The file is built by hand at version 1: the version table, the first schema step
            // alone and one run. Going through Open would apply the later steps too.
            conn.Execute("CREATE TABLE schema_version (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_at TEXT NOT NULL)");
            conn.Execute(HistorySchema.Steps[0].Sql);
            conn.Execute("INSERT INTO schema_version VALUES (1, 'runs', '')");
            conn.Execute("""
                INSERT INTO runs (played_at, map, vehicle, pose, pose_index, power, total, coins, damage_points, air_points, flip_points, bone_points,
                    vehicle_points, line_coins, line_damage, line_air, line_flips, line_bones, line_vehicle, bones, air_time, flips, duration, broken_parts, replay)
                VALUES ('2026-12-31 10:00:00', 2, 'NONE', 'STANDING', 0, 0.5, 1234, 12, 1234, 0, 0, 0, 0, '', '', '', '', '', '', 0, 0, 0, 4, '[]', 'best-2.rec')
                """);
        }

        // Has to come before Open below, which upgrades the file. The level reads as null, since a
        // version 1 run has none.
        var old = HistoryDatabase.OpenToRead(folder.File)!;
        Assert.Equal((2, 1234, null, "best-2.rec"), old.Runs().Select(r => (r.Run.Map, r.Run.Total, r.Run.Level, r.Run.Replay)).Single());
        Assert.Equal([(2, 1234, 1)], old.Summary().ByMap);

        var db = HistoryDatabase.Open(folder.File, folder.GameLog);
        db.Add(HistoryFolder.Run(-1, "NONE", 99, new DateTime(2027, 1, 1)) with { Level = new string('c', 64) });
        // The old run keeps its place and its null level, and the new one, on map -1, carries its
        // level's hash.
        Assert.Equal([(2, null), (-1, new string('c', 64))], HistoryDatabase.OpenToRead(folder.File)!.Runs().Select(r => (r.Run.Map, r.Run.Level)));
        Assert.Empty(folder.SetAside());
    }

    [Fact]
    public void A_replay_file_names_only_the_run_it_holds_now()
    {
        var db = HistoryDatabase.Open(folder.File, folder.GameLog);
        var day = new DateTime(2027, 1, 1, 9, 0, 0);
        db.Add(HistoryFolder.Run(0, "NONE", 900, day, "best-0.rec"));
        db.Add(HistoryFolder.Run(1, "NONE", 400, day, "best-1.rec"));
        // Names best-0.rec again without listing it in Overwrote: taking the name is enough for
        // the 900 run to lose it.
        db.Add(HistoryFolder.Run(0, "NONE", 1200, day, "best-0.rec"));
        db.Add(HistoryFolder.Run(0, "NONE", 300, day, "lastrun.rec") with { Overwrote = ["lastrun.rec"] });
        db.Add(HistoryFolder.Run(1, "NONE", 350, day, "lastrun.rec") with { Overwrote = ["lastrun.rec"] });
        // A new best of map 1 is saved to the last run's file and to map 1's best: both now hold it.
        db.Add(HistoryFolder.Run(1, "NONE", 800, day, "best-1.rec") with { Overwrote = ["lastrun.rec", "best-1.rec"] });

        var replays = db.Runs().Select(r => (r.Run.Total, r.Run.Replay)).ToArray();
        // The 350 run took lastrun.rec from the 300 run, then the 800 run cleared it from the 350
        // run and best-1.rec from the 400 run. The 800 run keeps best-1.rec although its own
        // Overwrote lists it.
        Assert.Equal([(900, null), (400, null), (1200, "best-0.rec"), (300, null), (350, null), (800, "best-1.rec")], replays);
    }

    [Fact]
    public void The_summary_counts_per_map_and_vehicle_buckets_the_totals_and_keeps_each_rise_of_the_best()
    {
        var db = HistoryDatabase.Open(folder.File, folder.GameLog);
        var t = new DateTime(2027, 1, 1, 9, 0, 0);
        db.AddAll([
            HistoryFolder.Run(0, "NONE", 1000, t),
            HistoryFolder.Run(0, "TRUCK", 3000, t.AddMinutes(1)),
            HistoryFolder.Run(2, "NONE", 2000, t.AddMinutes(2)),
            HistoryFolder.Run(2, "NONE", 3999, t.AddMinutes(3)),
            HistoryFolder.Run(0, "NONE", 0, t.AddMinutes(4)),
            HistoryFolder.Run(-1, "NONE", 500, t.AddMinutes(5)) with { Level = new string('a', 64) },
            HistoryFolder.Run(-1, "NONE", 700, t.AddMinutes(6)) with { Level = new string('b', 64) },
        ]);

        var s = db.Summary(buckets: 20);

        Assert.Equal(7, s.Runs);
        // The players' levels are one line of their own, on no map's.
        Assert.Equal([(0, 3000, 3), (2, 3999, 2)], s.ByMap);
        // Two different levels, with 500 and 700, are counted together: best 700 over 2 runs.
        Assert.Equal((700, 2), s.Levels);
        Assert.Equal([("NONE", 3999, 6), ("TRUCK", 3000, 1)], s.ByVehicle);
        // Twenty buckets of 200 cover 0 to 3999, so the best run falls in the last one.
        Assert.Equal(200, s.BucketWidth);
        Assert.Equal(7, s.Counts.Sum());
        // By total / 200, the runs of 0, 1000, 2000, 3000 and 3999 land in buckets 0, 5, 10, 15
        // and 19. The level runs of 500 and 700 go to 2 and 3, which the sum of 7 takes in.
        Assert.Equal([1, 1, 1, 1, 1], new[] { 0, 5, 10, 15, 19 }.Select(i => s.Counts[i]));
        // The third figure is the run's place in the history. Run 3, with 2000, is absent because
        // it did not beat the 3000 of run 2.
        Assert.Equal([(t, 1000, 1), (t.AddMinutes(1), 3000, 2), (t.AddMinutes(3), 3999, 4)], s.BestOverTime);
        Assert.Equal(t.AddMinutes(6), s.LastPlayed);
        // Half of each total, rounded down: 500 + 1500 + 1000 + 1999 + 0 + 250 + 350 = 5599.
        Assert.Equal(5599, s.Limbs.Single(l => l.Limb == "head").Points);
        Assert.Equal(7, s.Limbs.Single(l => l.Limb == "head").Bones);
    }
}
