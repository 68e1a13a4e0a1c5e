/*
 * Plays every combination of the asked-for maps, ways to ride, poses, powers and seeds, and
 * reports on the totals. Build's parsers turn comma-separated lists into arrays without
 * duplicates, and its action fills in defaults and hands a SweepGrid to Run. Run refuses an
 * unknown map, an empty grid or an unwritable CSV before any launch, then lets SweepRunner play
 * the cases while the bar counts them on the error stream. The finished runs go to the printed
 * report first, then to the CSV and the heat maps.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using RagdollCrash.Desktop.Sweep;
using RagdollCrash.Game.Sweep;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>sweep</c>: plays a grid of launches headless on all cores (maps × ways to ride × poses × powers ×
/// seeds), with a progress bar; prints a summary per map and per way to ride, the power checks and the
/// grid's oddities; writes one CSV row per run and the heat maps when asked. Progress stays in memory:
/// no run touches a player's saves.
/// </summary>
internal static class SweepCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var maps = new Option<int[]>("--maps") { Description = "Maps to play, such as 0,3,5-7 (default: all)", HelpName = "LIST" };
        maps.CustomParser = r => Numbers(r, "--maps");
        var vehicles = new Option<string[]>("--vehicles") { Description = "Ways to ride, such as NONE,TRUCK (NONE is on foot; default: all)", HelpName = "LIST" };
        vehicles.CustomParser = Vehicles;
        var poses = new Option<int[]>("--poses") { Description = "Pose numbers, start poses on foot and seat poses on a vehicle; a way to ride plays those it has (default: all)", HelpName = "LIST" };
        poses.CustomParser = r => Numbers(r, "--poses");
        var powers = new Option<float[]>("--powers") { Description = "Power-bar ratios from 0 to 1 (default: 0,0.25,0.5,0.75,1)", HelpName = "LIST" };
        powers.CustomParser = Powers;
        var seeds = new Option<int[]>("--seeds") { Description = "Random seeds, such as 1-3 (default: 1,2,3)", HelpName = "LIST" };
        seeds.CustomParser = r => Numbers(r, "--seeds");
        var jobs = new Option<int>("--jobs") { Description = "Runs played side by side (default: the processor's cores)", DefaultValueFactory = _ => Environment.ProcessorCount, HelpName = "N" };
        jobs.CustomParser = r => App.ParseWhole(r, "--jobs", 1);
        var csv = new Option<FileInfo?>("--csv") { Description = "Write one row per run, with every figure of simulate --json, to this file", HelpName = "FILE" };
        csv.Validators.Add(r => App.RefuseNonFile(r, "--csv"));
        var plots = new Option<DirectoryInfo?>("--plots") { Description = "Draw the heat maps as PNG files into this folder", HelpName = "DIR" };

        var cmd = new Command("sweep", "Play a grid of launches headless on all cores and report what the totals do") { maps, vehicles, poses, powers, seeds, jobs, csv, plots };
        cmd.SetAction(p =>
        {
            // An empty list falls back to the default just as a missing option does, so "--maps ,"
            // plays all maps. Poses stay empty instead of being filled in here, since their
            // numbers depend on the way to ride.
            var grid = new SweepGrid
            {
                Maps = p.GetValue(maps) is { Length: > 0 } m ? m : Enumerable.Range(0, Game.Level.MapLoader.Count).ToArray(),
                Vehicles = p.GetValue(vehicles) is { Length: > 0 } v ? v : SweepGrid.AllVehicles,
                Poses = p.GetValue(poses) ?? [],
                Powers = p.GetValue(powers) is { Length: > 0 } w ? w : [0f, 0.25f, 0.5f, 0.75f, 1f],
                Seeds = p.GetValue(seeds) is { Length: > 0 } s ? s : [1, 2, 3],
            };
            return Run(grid, p.GetValue(jobs), p.GetValue(csv)?.FullName, p.GetValue(plots)?.FullName, stdout, stderr);
        });
        return cmd;
    }

    static int Run(SweepGrid grid, int jobs, string? csvPath, string? plotDir, TextWriter stdout, TextWriter stderr)
    {
        int maps = Game.Level.MapLoader.Count;
        // The parser lets no negative number through, so the fallback -1 can only mean that no map
        // was too high. With 8 maps, 3,9 gives 9 and is refused, while 3,7 gives -1 and goes on.
        if (grid.Maps.FirstOrDefault(m => m >= maps, -1) is int bad and >= 0)
        {
            stderr.WriteLine($"ragdollcrash: there is no map {bad}: the maps are 0 to {maps - 1}");
            return App.BadArguments;
        }
        // A way to ride plays only the poses it has, so a grid with no empty list can still come
        // out without a run.
        var cases = grid.Cases();
        if (cases.Count == 0)
        {
            stderr.WriteLine("ragdollcrash: the grid has no run: no way to ride has any of the poses asked for");
            return App.BadArguments;
        }
        // Checked before the runs, so that a long sweep does not end in a file that cannot be written.
        if (csvPath is not null && App.CheckWritable(csvPath) is { } why)
        {
            stderr.WriteLine($"ragdollcrash: {why}");
            return 1;
        }
        var bar = new ProgressBar(cases.Count, jobs, stderr);
        SweepRun[] runs = SweepRunner.Run(cases, jobs, bar.Done);
        bar.Finish();

        // Printed before the files are written: if one of them fails, the exit code is 1 but the
        // summary of a long sweep is not lost.
        SweepReport.Write(runs, stdout);
        try
        {
            if (csvPath is not null)
            {
                Engine.Prefs.DataFile.Replace(csvPath, "sweep table", s =>
                {
                    // Disposing the writer flushes its buffer into the stream; leaveOpen keeps the
                    // stream itself open, as it belongs to Replace, which still has to finish with
                    // it.
                    using var w = new StreamWriter(s, leaveOpen: true);
                    SweepCsv.Write(runs, w);
                });
                stdout.WriteLine($"csv: {csvPath}");
            }
            if (plotDir is not null)
                foreach (var file in HeatMaps.WriteAll(runs, plotDir)) stdout.WriteLine($"heat map: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>A progress bar that grows along one line, a mark per fortieth of the runs: it needs no
    /// carriage return, which the error stream's writer would show escaped, and reads the same in a log.</summary>
    sealed class ProgressBar
    {
        const int Marks = 40;
        /// <summary>
        /// Guards shown and the writing of marks, as runs played side by side may report at the
        /// same time.
        /// </summary>
        readonly Lock gate = new();
        readonly int total;
        readonly TextWriter w;
        int shown;

        public ProgressBar(int total, int jobs, TextWriter w)
        {
            (this.total, this.w) = (total, w);
            w.Write(string.Create(CultureInfo.InvariantCulture, $"sweep: {total} runs, {Math.Min(jobs, total)} side by side ["));
            w.Flush();
        }

        public void Done(int done)
        {
            // Rounded down: of 200 runs, 7 done give 280 / 200 = 1 mark, and all 200 give exactly
            // 40. The product is a long so that a large count cannot overflow, and total is not 0
            // because Run refuses an empty grid.
            int marks = (int)((long)Marks * done / total);
            lock (gate)
            {
                // Reports can arrive out of order; a count lower than one already drawn adds
                // nothing. When one run is worth several marks, the missing ones are drawn
                // together.
                if (marks <= shown) return;
                w.Write(new string('#', marks - shown));
                w.Flush();
                shown = marks;
            }
        }

        /// <summary>
        /// Closes the line that the constructor opened, so it belongs after the last Done.
        /// </summary>
        public void Finish() => w.WriteLine("]");
    }

    /// <summary>Whole numbers of at least 0, comma-separated, with ranges such as 2-5.</summary>
    static int[] Numbers(ArgumentResult r, string name)
    {
        var list = new List<int>();
        foreach (var part in Parts(r))
        {
            var ends = part.Split('-');
            // "5" has one end, used as both from and to; "2-5" has two. "-3" splits into an empty
            // text and "3", and the empty end fails, which is how negative numbers are refused.
            // NumberStyles.None also turns away signs and inner spaces, as in "2 - 5".
            bool ok = ends.Length is 1 or 2 && ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _));
            if (!ok)
            {
                r.AddError($"{name}: '{part}' is not a whole number of 0 or more nor a range such as 2-5.");
                return [];
            }
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            // The cap on the width keeps a slip such as 0-2000000000 from filling memory with
            // numbers.
            if (to < from || to - from > 10_000)
            {
                r.AddError($"{name}: '{part}' is not a range from a smaller number to a larger one.");
                return [];
            }
            // Order of first mention is kept and repeats are dropped, so no launch is played
            // twice: "3,1-4" gives 3, 1, 2, 4.
            for (int n = from; n <= to; n++) if (!list.Contains(n)) list.Add(n);
        }
        return [.. list];
    }

    static float[] Powers(ArgumentResult r)
    {
        var list = new List<float>();
        foreach (var part in Parts(r))
        {
            // NaN fails both comparisons and is refused with the rest. The decimal mark has to be
            // a point, since a comma separates entries.
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= 1f))
            {
                r.AddError($"--powers: '{part}' is not a ratio from 0 to 1.");
                return [];
            }
            if (!list.Contains(v)) list.Add(v);
        }
        return [.. list];
    }

    static string[] Vehicles(ArgumentResult r)
    {
        var known = SweepGrid.AllVehicles;
        var list = new List<string>();
        foreach (var part in Parts(r))
        {
            // The known spelling is what goes into the list, not the typed one, so two entries
            // that differ only in case count as one.
            var name = known.FirstOrDefault(k => string.Equals(k, part, StringComparison.OrdinalIgnoreCase));
            if (name is null)
            {
                r.AddError($"--vehicles: '{part}' is not a way to ride: {string.Join(", ", known)}.");
                return [];
            }
            if (!list.Contains(name)) list.Add(name);
        }
        return [.. list];
    }

    /// <summary>
    /// Joins the entries of all the option's tokens: "0,3" and "5" give 0, 3, 5. Blank entries
    /// vanish, so "1,,2" is the same as "1,2".
    /// </summary>
    static IEnumerable<string> Parts(ArgumentResult r) =>
        r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
}
