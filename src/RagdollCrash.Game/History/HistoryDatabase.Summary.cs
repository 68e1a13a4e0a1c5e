using Dapper;

namespace RagdollCrash.Game.History;

// The history screen's figures, counted by SQLite: a few thousand runs are read as sums, not rows.
public sealed partial class HistoryDatabase
{
    /// <summary>The figures of the history screen, the totals in at most <paramref name="buckets"/> buckets.</summary>
    public HistorySummary Summary(int buckets = 20)
    {
        using var conn = Connect();
        // The players' levels are no map of the game: they are counted apart, as one line.
        var byMap = conn.Query<(long, long, long)>($"SELECT map, MAX(total), COUNT(*) FROM runs WHERE {LevelColumn} IS NULL GROUP BY map ORDER BY map")
            .Select(r => ((int)r.Item1, (int)r.Item2, (int)r.Item3)).ToArray();
        var (levelBest, levelRuns) = conn.QuerySingle<(long?, long)>($"SELECT MAX(total), COUNT(*) FROM runs WHERE {LevelColumn} IS NOT NULL");
        int runs = byMap.Sum(r => r.Item3) + (int)levelRuns;
        if (runs == 0) return HistorySummary.Empty;
        var byVehicle = conn.Query<(string, long, long)>("SELECT vehicle, MAX(total), COUNT(*) FROM runs GROUP BY vehicle ORDER BY COUNT(*) DESC, vehicle")
            .Select(r => (r.Item1, (int)r.Item2, (int)r.Item3)).ToArray();
        int max = Math.Max(byMap.Length == 0 ? 0 : byMap.Max(r => r.Item2), (int)(levelBest ?? 0));
        int width = BucketWidth(max, buckets);
        var counts = new int[Math.Max(1, max / width + 1)];
        foreach (var (bucket, count) in conn.Query<(long, long)>("SELECT MAX(total, 0) / @width AS b, COUNT(*) FROM runs GROUP BY b", new { width }))
            counts[Math.Clamp((int)bucket, 0, counts.Length - 1)] += (int)count;
        var limbs = conn.Query<(string, long, long)>("SELECT limb, SUM(points), SUM(bones) FROM run_limbs GROUP BY limb")
            .Select(r => new LimbDamage(r.Item1, (int)Math.Min(r.Item2, int.MaxValue), (int)Math.Min(r.Item3, int.MaxValue))).ToArray();
        // Only the runs that raised the best are kept; the rest are read as a number each.
        var best = new List<(DateTime, int, int)>();
        int top = int.MinValue, run = 0;
        using (var reader = conn.ExecuteReader("SELECT played_at, total FROM runs ORDER BY id"))
        {
            while (reader.Read())
            {
                run++;
                int total = reader.GetInt32(1);
                if (total <= top) continue;
                top = total;
                best.Add((ParseTime(reader.GetString(0)), total, run));
            }
        }
        string last = conn.ExecuteScalar<string>("SELECT played_at FROM runs ORDER BY id DESC LIMIT 1") ?? "";
        return new HistorySummary
        {
            Runs = runs,
            ByMap = byMap,
            Levels = ((int)(levelBest ?? 0), (int)levelRuns),
            ByVehicle = byVehicle,
            BucketWidth = width,
            Counts = counts,
            Limbs = limbs,
            BestOverTime = best,
            LastPlayed = ParseTime(last),
        };
    }

    /// <summary>A round bucket width (1, 2, 5 times a power of ten) that spreads 0..max over at most
    /// <paramref name="buckets"/> buckets.</summary>
    public static int BucketWidth(int max, int buckets)
    {
        long need = Math.Max(1, ((long)Math.Max(0, max) + buckets) / buckets);
        for (long p = 1; ; p *= 10)
            foreach (long m in new long[] { 1, 2, 5 })
                if (m * p >= need) return (int)Math.Min(m * p, int.MaxValue);
    }
}
