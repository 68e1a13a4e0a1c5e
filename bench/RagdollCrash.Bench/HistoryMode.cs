/*
 * Fills a database in a temporary folder with generated runs, starts a headless game on that same
 * folder and times how long the history panel takes to show its summary. Made supplies the
 * records, Open does one timed opening, and Execute repeats it and times the summary's queries
 * separately. The database must be filled before the host is made, and the folder is deleted at
 * the end even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.History;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Bench;

/// <summary>
/// <c>history [--runs N] [--rounds R]</c>: opening the history screen over a history of N runs (10 000
/// by default), from the click to the frame that shows its figures, headless, frames of a sixtieth
/// played as fast as they go. The runs are varied over the maps, vehicles and limbs the game has, from
/// the figures of one real run. Each round opens the screen afresh; the first opening (code still
/// cold) is shown apart.
/// </summary>
static class HistoryMode
{
    /// <summary>
    /// Returns 0 once all rounds are played, whatever the times: the 200 ms goal is only printed. A
    /// failure leaves as an exception.
    /// </summary>
    public static int Execute(string[] args)
    {
        int runs = Arg(args, "--runs", 10_000), rounds = Arg(args, "--rounds", 3);
        var folder = Directory.CreateTempSubdirectory("ragdollcrash-bench-history-").FullName;
        try
        {
            var fill = Stopwatch.StartNew();
            var db = HistoryDatabase.Open(HistoryDatabase.PathIn(folder), new Engine.Logging.GameLog());
            // Made yields its records as they are asked for, so the fill time covers making them
            // as well as storing them.
            db.AddAll(Made(runs));
            Console.WriteLine($"history of {db.Count()} runs made in {fill.Elapsed.TotalSeconds:0.0} s ({new FileInfo(db.Path).Length / 1024} KB)");

            var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder, Audio = new SilentAudio(), FirstScene = GameScenes.Start, Seed = 1 });
            host.Step(2);
            var view = host.CurrentScene!.Find("PanelHistory")!.GetComponent<HistoryView>()!;
            // Must stay ahead of the rounds: it takes the cost of first-run compilation, and its
            // time is kept out of the min, median and max.
            double cold = Open(host, view, out int coldFrames);
            Console.WriteLine($"first opening (cold): {cold:0.0} ms, {coldFrames} frames");
            // At least one round is needed, since Stat reads the first element of the sorted
            // times.
            var ms = new double[rounds];
            var query = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                ms[r] = Open(host, view, out int frames);
                var q = Stopwatch.StartNew();
                // The time includes opening the database for reading, not only the queries; the
                // result itself is not needed.
                _ = HistoryDatabase.OpenToRead(db.Path)!.Summary();
                query[r] = q.Elapsed.TotalMilliseconds;
                Console.WriteLine($"round {r + 1}: opened in {ms[r]:0.0} ms ({frames} frames); the summary's queries alone {query[r]:0.0} ms");
            }
            Console.WriteLine($"open the history screen, {runs} runs: min {Stat(ms, 0)} / median {Stat(ms, 1)} / max {Stat(ms, 2)} ms (goal under 200 ms)");
            Console.WriteLine($"  of which the queries: min {Stat(query, 0)} / median {Stat(query, 1)} / max {Stat(query, 2)} ms");
            // This path exists on Linux, so the mode needs that system to finish.
            Console.WriteLine($"load average: {File.ReadAllText("/proc/loadavg").Trim()}");
            host.Shutdown();
            return 0;
        }
        finally
        {
            // Pooled connections can keep the database file open after use, which on some systems
            // would stop the folder from being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Milliseconds from the click to the end of the frame that shows the figures.</summary>
    static double Open(GameHost host, HistoryView view, out int frames)
    {
        // Closing and playing one frame happen before the stopwatch starts, so each round pays
        // only for the opening. The loop below relies on Summary being null until the new figures
        // arrive.
        view.Close();
        host.Frame();
        var sw = Stopwatch.StartNew();
        view.Open();
        frames = 0;
        while (view.Summary is null)
        {
            host.Frame();
            frames++;
            // Turns a summary that never comes into an error instead of an endless loop.
            if (frames > 100_000) throw new InvalidOperationException("the history screen never showed its figures");
        }
        return sw.Elapsed.TotalMilliseconds;
    }

    static IEnumerable<RunRecord> Made(int n)
    {
        // The fixed seed gives the same history for the same n, so timings can be compared between
        // runs of the bench.
        var random = new Random(7);
        var limbs = Game.Rider.RiderTuning.Default.Limbs.Select(l => l.Name).ToArray();
        var vehicles = new[] { "NONE" }.Concat(Game.Vehicles.VehiclesManager.Names).ToArray();
        var start = new DateTime(2026, 6, 1, 12, 0, 0);
        // Runs lie three minutes apart, so 10,000 of them span a little under 21 days.
        for (int i = 0; i < n; i++)
        {
            // Each limb gets 0 to 699 points and a broken bone two times in ten. ToArray matters:
            // a lazy query would draw new numbers at each pass, and the sums would not match the
            // stored limbs.
            var limbDamage = limbs.Select(l => new LimbDamage(l, random.Next(0, 700), random.Next(0, 10) < 2 ? 1 : 0)).ToArray();
            int damage = limbDamage.Sum(l => l.Points), bones = limbDamage.Sum(l => l.Bones);
            float air = (float)(random.NextDouble() * 5);
            int flips = random.Next(0, 4);
            // The total equals the four point fields stored below: damage 1500, 2.5 s of air, 2
            // flips and 1 bone give 1500 + 250 + 400 + 200 = 2350, and 23 coins.
            int total = damage + (int)(air * 100) + flips * 200 + bones * 200;
            yield return new RunRecord
            {
                PlayedAt = start.AddMinutes(i * 3),
                Map = random.Next(0, 12),
                Vehicle = vehicles[random.Next(vehicles.Length)],
                Pose = "STANDING",
                Power = (float)random.NextDouble(),
                Total = total,
                Coins = total / 100,
                DamagePoints = damage,
                AirPoints = (int)(air * 100),
                FlipPoints = flips * 200,
                BonePoints = bones * 200,
                Lines = ["", "", "", "", "", ""],
                Limbs = limbDamage,
                Bones = bones,
                AirTime = air,
                Flips = flips,
                Duration = 5 + random.NextDouble() * 5,
            };
        }
    }

    /// <summary>
    /// Selects by number: 0 the minimum, 1 the median, anything else the maximum. With an even
    /// count the median is the upper of the middle two, so of four values the third.
    /// </summary>
    static string Stat(double[] values, int which)
    {
        var sorted = values.Order().ToArray();
        double v = which == 0 ? sorted[0] : which == 1 ? sorted[sorted.Length / 2] : sorted[^1];
        return v.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Falls back when the name is absent or is the last argument. A value that is not a whole
    /// number throws, and names nobody asks for are ignored.
    /// </summary>
    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
