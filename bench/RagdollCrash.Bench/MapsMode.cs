using System.Collections.Concurrent;
using System.Globalization;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Bench;

/// <summary>
/// Every map, on foot in every pose and on every vehicle, at full power over seeds: that each run ends
/// in a scored result within the cap, and which pose and which vehicle score best on each map.
/// </summary>
static class MapsMode
{
    sealed record Cell(int Map, string Rider, int Seed, string Outcome, double GameSeconds, int Total);

    public static int Execute(string[] args)
    {
        int seeds = 2;
        float cap = 60f;
        int? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) only = m;
            else { Console.Error.WriteLine($"usage: maps [--seeds N] [--cap GAME_SECONDS] [--map N]; bad argument '{args[i]}'"); return 2; }
        }
        var maps = MapLoader.LoadAll();
        var riders = new List<(string Name, string? Vehicle, int Pose)>();
        var poses = Game.Content.RiderTuning.Poses;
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
            var (name, vehicle, pose) = riders[j.Rider];
            // Poses are listed by the map; pick the marker of this pose by name.
            int index = maps[j.Map].poses.FindIndex(p => p.pose == name);
            var r = Simulation.Run(new SimulationOptions { Map = j.Map, Pose = vehicle is null ? Math.Max(index, 0) : 0, Power = 1f, Seed = j.Seed, Vehicle = vehicle, CapSeconds = cap });
            cells.Add(new Cell(j.Map, name, j.Seed, r.Outcome, r.GameSeconds, r.Total));
        });

        bool ok = true;
        Console.WriteLine();
        Console.WriteLine($"{"map",-4} {"name",-20} {"worst s",8} {"fails",6}  best pose (mean total)        best vehicle (mean total)");
        foreach (var m in maps)
        {
            var mine = cells.Where(c => c.Map == m.number).ToList();
            if (mine.Count == 0) continue;
            var fails = mine.Where(c => c.Outcome != "result" || c.Total <= 0).ToList();
            ok &= fails.Count == 0;
            var byRider = mine.GroupBy(c => c.Rider).ToDictionary(g => g.Key, g => g.Average(c => (double)c.Total));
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
        Console.WriteLine(ok ? "maps: every run ended in a scored result within the cap" : "maps: SOME RUNS DID NOT END IN A SCORED RESULT (see above)");
        return ok ? 0 : 1;
    }
}
