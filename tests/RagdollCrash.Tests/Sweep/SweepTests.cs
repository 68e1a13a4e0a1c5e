using System.Globalization;
using RagdollCrash.Desktop.Sweep;
using RagdollCrash.Game.Sweep;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace RagdollCrash.Tests.Sweep;

public sealed class SweepTests(SmallSweep sweep) : IClassFixture<SmallSweep>, IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-sweep-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Every figure of a run but its wall time, as the CSV writes them.</summary>
    static string[] Figures(SweepRun[] runs)
    {
        var w = new StringWriter();
        SweepCsv.Write(runs, w);
        var rows = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Cells).ToArray();
        int wall = Array.IndexOf(rows[0], "wallSeconds");
        return rows.Select(r => string.Join(",", r.Where((_, i) => i != wall))).ToArray();
    }

    [Fact]
    public void Runs_side_by_side_give_exactly_the_figures_and_end_states_of_the_same_runs_one_by_one()
    {
        Assert.Equal(sweep.Cases, sweep.SideBySide.Select(r => r.Case));
        Assert.Equal(Figures(sweep.OneByOne), Figures(sweep.SideBySide));
        // The grid is not trivial: its runs do differ from one another.
        Assert.True(sweep.OneByOne.Select(r => r.Fingerprint).Distinct().Count() > sweep.Cases.Count / 2);
    }

    [Fact]
    public void The_grid_plays_each_way_to_ride_in_the_poses_it_has()
    {
        var grid = new SweepGrid { Maps = [2], Vehicles = ["NONE", "SCOOTER", "SHOP CART"], Poses = [1, 3], Powers = [1f], Seeds = [7] };

        // On foot 4 start poses, the scooter 2 seat poses, the shop cart 4.
        Assert.Equal(["NONE/1", "NONE/3", "SCOOTER/1", "SHOP CART/1", "SHOP CART/3"], grid.Cases().Select(c => c.Ride));
        var all = new SweepGrid { Maps = [0], Vehicles = SweepGrid.AllVehicles, Powers = [1f], Seeds = [1] }.Cases();
        Assert.Equal(SweepGrid.AllVehicles.Sum(SweepGrid.PoseCount), all.Count);
        Assert.Throws<ArgumentException>(() => SweepGrid.PoseCount("ROCKET"));
    }

    [Fact]
    public void The_csv_has_one_row_per_run_in_the_grids_order_with_the_runs_figures_under_their_json_names()
    {
        var w = new StringWriter();
        SweepCsv.Write(sweep.SideBySide, w);
        var rows = w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Cells).ToArray();

        var header = rows[0];
        Assert.Equal(["poseNumber", "power", "seed", "damage"], header.Take(4));
        foreach (var name in new[] { "total", "outcome", "vehicle", "map", "lines", "firstHitSeconds", "hazards.arrows", "hazards.meteors", "fingerprint", "wallSeconds" })
            Assert.Contains(name, header);
        Assert.Equal(sweep.Cases.Count + 1, rows.Length);
        Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
        string Cell(int row, string name) => rows[row + 1][Array.IndexOf(header, name)];
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < sweep.SideBySide.Length; i++)
        {
            var (run, result) = (sweep.SideBySide[i], sweep.SideBySide[i].Result);
            Assert.Equal(run.Case.Power, float.Parse(Cell(i, "power"), c));
            Assert.Equal(run.Case.Seed.ToString(c), Cell(i, "seed"));
            Assert.Equal(run.Case.Map.ToString(c), Cell(i, "map"));
            Assert.Equal(run.Case.Vehicle, Cell(i, "vehicle"));
            Assert.Equal(result.Total.ToString(c), Cell(i, "total"));
            Assert.Equal(result.Outcome, Cell(i, "outcome"));
            Assert.Equal(run.Fingerprint, Cell(i, "fingerprint"));
            Assert.Equal(string.Join(" | ", result.Lines), Cell(i, "lines"));
            Assert.Equal(result.Hazards["arrows"].ToString(c), Cell(i, "hazards.arrows"));
            // Times read back to the same double; no hit is an empty cell.
            Assert.Equal(result.FirstHitSeconds, Cell(i, "firstHitSeconds") is "" ? null : double.Parse(Cell(i, "firstHitSeconds"), c));
        }
        // Map 10's hazards fire in these runs, and show in their columns.
        Assert.Contains(rows.Skip(1), r => r[Array.IndexOf(header, "map")] == "10" && r[Array.IndexOf(header, "hazards.arrows")] != "0");
    }

    [Fact]
    public void The_heat_maps_are_png_files_of_the_expected_size_with_a_cell_per_figure()
    {
        var files = HeatMaps.WriteAll(sweep.SideBySide, dir);

        Assert.Equal([HeatMaps.PoseFile(0), HeatMaps.PoseFile(10), HeatMaps.RideFile], files.Select(Path.GetFileName));
        foreach (var file in files)
        {
            using var image = Image.Load<Rgba32>(file);
            // Two rows each: the two ways to ride in one pose; on the last, on foot and the truck.
            Assert.Equal(HeatMaps.Width, image.Width);
            Assert.Equal(HeatMaps.HeightFor(2), image.Height);
            // The cells are painted in the colour scale, not left blank: besides the white around the
            // plot, large patches of at least two colours (the grid's totals differ from cell to cell).
            var patches = new Dictionary<Rgba32, int>();
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                    patches[image[x, y]] = patches.GetValueOrDefault(image[x, y]) + 1;
            var large = patches.Where(p => p.Value > 2000).Select(p => p.Key).ToArray();
            Assert.True(large.Length >= 3, $"{Path.GetFileName(file)}: {large.Length} large patches of colour");
        }
    }

    /// <summary>One CSV line's cells, with quoted cells unquoted.</summary>
    static string[] Cells(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted && ch == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
            else if (ch == '"') quoted = !quoted;
            else if (ch == ',' && !quoted) { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(ch);
        }
        cells.Add(cell.ToString());
        return [.. cells];
    }
}
