/*
 * Plays a grid of full-power runs and reduces them to tables and an exit code. Execute turns maps,
 * riders and seeds into a job list, and Play takes each job in the parallel loop with a host and
 * driver of its own and hands back one Cell. The workers share a bag of cells, which is read once
 * the loop has ended. The tables filter those cells by map and rider: scores and failures, mean
 * totals, hazards, then coins. A failed run makes the exit code 1, a bad argument 2.
 */
using System.Collections.Concurrent;
using System.Globalization;
using RagdollCrash.Game;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Bench;

/// <summary>
/// Every map, on foot in every pose and on every vehicle, at full power over seeds: that each run ends
/// in a scored result within the cap, and which pose and which vehicle score best on each map.
/// </summary>
static class MapsMode
{
    /// <summary>One run, with what its hazards did to it: arrows left in the rider, crates blown, and how
    /// far from the nearest meteor drop point the rider came to rest (NaN on a map without meteors).</summary>
    sealed record Cell(int Map, string Rider, int Seed, string Outcome, double GameSeconds, int Total, int Coins, int ArrowsIn, int Crates, double MeteorGap, float RestX);

    public static int Execute(string[] args)
    {
        int seeds = 2;
        float cap = 60f;
        // Null plays all maps; a number keeps just that map in the job list and in the tables.
        int? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The index moves on to the value before the value is checked, so a refused value is
            // what the usage line names: "--seeds 0" reports bad argument '0' and returns 2.
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) only = m;
            else { Console.Error.WriteLine($"usage: maps [--seeds N] [--cap GAME_SECONDS] [--map N]; bad argument '{args[i]}'"); return 2; }
        }
        var maps = MapLoader.LoadAll();
        var riders = new List<(string Name, string? Vehicle, int Pose)>();
        var poses = Game.Rider.RiderTuning.Poses;
        // On-foot riders come first, with a null vehicle and their pose; vehicles follow with pose
        // 0. A job stores a position in this list, so the list must not change once jobs are
        // built.
        for (int p = 0; p < poses.Length; p++) riders.Add((poses[p].Name, null, p));
        foreach (var v in VehicleCatalogue.Shipped) riders.Add((v.name, v.name, 0));

        var jobs = new List<(int Map, int Rider, int Seed)>();
        foreach (var m in maps)
            if (only is null || only == m.number)
                for (int r = 0; r < riders.Count; r++)
                    for (int seed = 1; seed <= seeds; seed++) jobs.Add((m.number, r, seed));
        Console.WriteLine($"RagdollCrash maps: {jobs.Count} runs (maps × {riders.Count} riders × {seeds} seeds), full power, cap {cap} game s");

        var cells = new ConcurrentBag<Cell>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, j =>
        {
            // The map number is used below as an index into maps, which holds as long as LoadAll
            // returns map n at position n.
            var (name, vehicle, pose) = riders[j.Rider];
            // Poses are listed by the map; pick the marker of this pose by name.
            int index = maps[j.Map].poses.FindIndex(p => p.pose == name);
            // FindIndex gives -1 for a name the map has no pose marker for, a vehicle's for
            // instance, and Max turns that into marker 0. Play ignores the index when there is a
            // vehicle.
            cells.Add(Play(j.Map, name, vehicle, Math.Max(index, 0), j.Seed, cap));
        });

        bool ok = true;
        Console.WriteLine();
        Console.WriteLine($"{"map",-4} {"name",-20} {"worst s",8} {"fails",6}  best pose (mean total)        best vehicle (mean total)");
        foreach (var m in maps)
        {
            var mine = cells.Where(c => c.Map == m.number).ToList();
            if (mine.Count == 0) continue;
            // A run fails if it ended in anything but a result, or in a result worth nothing. One
            // failure on one map clears ok for good, and with it the exit code.
            var fails = mine.Where(c => c.Outcome != "result" || c.Total <= 0).ToList();
            ok &= fails.Count == 0;
            var byRider = mine.GroupBy(c => c.Rider).ToDictionary(g => g.Key, g => g.Average(c => (double)c.Total));
            // The sort is stable, so among equal means the pose listed first wins; the same goes
            // for the vehicles below.
            var bestPose = poses.Select(p => p.Name).OrderByDescending(n => byRider.GetValueOrDefault(n)).First();
            var bestVehicle = VehicleCatalogue.Shipped.Select(v => v.name).OrderByDescending(n => byRider.GetValueOrDefault(n)).FirstOrDefault() ?? "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m.number,-4} {m.name,-20} {mine.Max(c => c.GameSeconds),8:F1} {fails.Count,6}  {bestPose,-12} {byRider[bestPose],8:F0}        {bestVehicle,-12} {byRider.GetValueOrDefault(bestVehicle),8:F0}"));
            foreach (var f in fails.OrderBy(f => f.Rider))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"     FAIL {f.Rider} seed {f.Seed}: {f.Outcome} after {f.GameSeconds:F1} s, total {f.Total}"));
        }
        Console.WriteLine();
        Console.WriteLine("mean total per rider and map:");
        Console.WriteLine("rider        " + string.Join("", maps.Where(m => only is null || only == m.number).Select(m => $"{m.number,7}")));
        foreach (var (name, _, _) in riders)
            Console.WriteLine($"{name,-13}" + string.Join("", maps.Where(m => only is null || only == m.number).Select(m =>
            {
                var list = cells.Where(c => c.Map == m.number && c.Rider == name).ToList();
                return list.Count == 0 ? "      -" : string.Create(CultureInfo.InvariantCulture, $"{list.Average(c => c.Total),7:F0}");
            })));
        Console.WriteLine();
        Console.WriteLine("hazards met (means over every run of the map): arrows left in the rider, crates blown, metres from the rider's rest to the nearest meteor drop point");
        foreach (var m in maps.Where(m => m.hazards.Count > 0 && (only is null || only == m.number)))
        {
            var mine = cells.Where(c => c.Map == m.number).ToList();
            int crates = m.hazards.OfType<CrateHazard>().Count();
            string meteors = m.hazards.OfType<MeteorsHazard>().Any() ? string.Create(CultureInfo.InvariantCulture, $"{mine.Average(c => c.MeteorGap),5:F1} m") : "    -";
            // A run counts as meeting a hazard with an arrow in the rider, a crate blown or a rest
            // under 4 m from a drop point. On a map without meteors the gap is NaN, and NaN < 4 is
            // false, so it adds nothing.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m.number,-4} {m.name,-20} arrows {(m.hazards.OfType<ArrowsHazard>().Any() ? $"{mine.Average(c => c.ArrowsIn),5:F1}" : "    -")}  crates {(crates > 0 ? $"{mine.Average(c => c.Crates),4:F1}/{crates}" : "     -")}  meteors {meteors}  runs meeting one {mine.Count(c => c.ArrowsIn > 0 || c.Crates > 0 || c.MeteorGap < 4),3}/{mine.Count}  rider rests at x {Percentile(mine, 0.1),5:F1} / {Percentile(mine, 0.5),5:F1} / {Percentile(mine, 0.9),5:F1} m (10th / 50th / 90th percentile)"));
        }
        Console.WriteLine();
        Console.WriteLine("coins a run earns (mean over every run of the map) against the map's price and full-meter reward:");
        foreach (var m in maps.Where(m => only is null || only == m.number))
        {
            var mine = cells.Where(c => c.Map == m.number).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m.number,-4} {m.name,-20} price {m.price,6}  coins/run mean {mine.Average(c => c.Coins),5:F0} best {mine.Max(c => c.Coins),5}  level points {m.pointLevel,5} reward {m.rewardLevel,4}"));
        }
        Console.WriteLine(ok ? "maps: every run ended in a scored result within the cap" : "maps: SOME RUNS DID NOT END IN A SCORED RESULT (see above)");
        return ok ? 0 : 1;
    }

    static float Percentile(List<Cell> cells, double q)
    {
        // Nearest rank over the finite rest positions, no interpolation. With ten values, q 0.1
        // gives 0.1 × 9 = 0.9, rounded to index 1, the second smallest; q 0.5 gives 4.5, which
        // Math.Round takes to the even 4. No finite value at all gives NaN.
        var xs = cells.Select(c => c.RestX).Where(float.IsFinite).OrderBy(x => x).ToList();
        return xs.Count == 0 ? float.NaN : xs[(int)Math.Round(q * (xs.Count - 1))];
    }

    /// <summary>One full-power run played as <see cref="Simulation.Run"/> plays it, looked at once it is over.</summary>
    static Cell Play(int map, string name, string? vehicle, int pose, int seed, float cap)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = vehicle, Map = map });
        var driver = new RunDriver(host);
        host.Step(2);
        if (vehicle is null) driver.SelectPose(pose);
        var r = driver.Launch(1f, cap);
        // The scene is looked up after Launch has returned, so the arrows and the rider below are
        // found as the run left them.
        var scene = host.CurrentScene!;
        int player = scene.Layers.NameToLayer(GameLayers.Player);
        // Arrows that stuck in something outside the player layer are not counted; without an
        // arrow manager the count is 0.
        int arrowsIn = ArrowManager.Instance?.Arrows.Count(a => a is not null && a.GetComponent<ArrowScript>()?.StuckIn is { } s && s.layer == player) ?? 0;
        float x = PlayerControlManager.Instance.CurrentRider?.gameObject.position.X ?? float.NaN;
        // The distance is along x alone: a rider at 12 with drop points at 5 and 14 has a gap of
        // 2. A missing rider makes x NaN, and the gap with it.
        double gap = MeteorScript.Instance is { pointSpawn.Length: > 0 } meteors ? meteors.pointSpawn.Min(p => Math.Abs(p.X - x)) : double.NaN;
        return new Cell(map, name, seed, r.Outcome, r.GameSeconds, r.Total, r.Coins, arrowsIn, r.Hazards[TNTScript.Figure], gap, x);
    }
}
