using System.Globalization;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Sweep;
using ScottPlot;

namespace RagdollCrash.Desktop.Sweep;

/// <summary>
/// A sweep's heat maps as PNG files: for each map the mean total over the seeds by pose (rows) and power
/// (columns), and the mean total of each way to ride (rows) on each map (columns). Every cell carries its
/// figure, so a flat row or a hot corner reads without the colour scale.
/// </summary>
internal static class HeatMaps
{
    public const int Width = 1100;
    const int RowPixels = 26, Margin = 170, MinHeight = 420;

    /// <summary>The picture's height for a heat map of <paramref name="rows"/> rows.</summary>
    public static int HeightFor(int rows) => Math.Max(MinHeight, Margin + RowPixels * rows);

    public static string PoseFile(int map) => $"map{map}-pose-power.png";
    public const string RideFile = "ride-map.png";

    static readonly Lazy<string?> font = new(() =>
    {
        // The picture is drawn without fontconfig: its font is named by file, the one the game's text uses.
        var path = Rendering.GameFont.FontConfigMatch("sans") ?? Rendering.GameFont.FallbackPaths.FirstOrDefault(File.Exists);
        if (path is null) return null;
        Fonts.AddFontFile("Sweep Sans", path);
        return "Sweep Sans";
    });

    /// <summary>Writes every heat map of the runs into <paramref name="dir"/>; returns the files' paths.</summary>
    public static IReadOnlyList<string> WriteAll(IReadOnlyList<SweepRun> runs, string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        var c = CultureInfo.InvariantCulture;
        foreach (var map in runs.GroupBy(r => r.Case.Map).OrderBy(g => g.Key))
        {
            var rides = map.GroupBy(r => r.Case.Ride).Select(g => g.First()).ToArray();
            var powers = map.Select(r => r.Case.Power).Distinct().Order().ToArray();
            var cells = Cells(rides.Select(r => r.Case.Ride).ToArray(), powers, map, r => r.Case.Ride, r => r.Case.Power);
            string path = Path.Combine(dir, PoseFile(map.Key));
            Draw(path, $"Map {map.Key}: mean total over the seeds by pose and power", "power", "pose",
                powers.Select(p => p.ToString("0.##", c)).ToArray(), rides.Select(r => $"{r.Case.Ride} {r.Result.PoseName}").ToArray(), cells);
            written.Add(path);
        }
        var vehicles = runs.Select(r => r.Case.Vehicle).Distinct().ToArray();
        var maps = runs.Select(r => r.Case.Map).Distinct().Order().ToArray();
        var rideCells = Cells(vehicles, maps.Select(m => (float)m).ToArray(), runs, r => r.Case.Vehicle, r => r.Case.Map);
        string ridePath = Path.Combine(dir, RideFile);
        Draw(ridePath, "Mean total by way to ride and map (all poses, powers and seeds)", "map", "ride",
            maps.Select(m => m.ToString(c)).ToArray(), vehicles, rideCells);
        written.Add(ridePath);
        return written;
    }

    /// <summary>The mean total of each (row, column); NaN where the grid has no run.</summary>
    static double[,] Cells(string[] rows, float[] columns, IEnumerable<SweepRun> runs, Func<SweepRun, string> row, Func<SweepRun, float> column)
    {
        var cells = new double[rows.Length, columns.Length];
        var groups = runs.GroupBy(r => (row(r), column(r))).ToDictionary(g => g.Key, g => g.Average(r => (double)r.Result.Total));
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < columns.Length; j++)
                cells[i, j] = groups.GetValueOrDefault((rows[i], columns[j]), double.NaN);
        return cells;
    }

    static void Draw(string path, string title, string xLabel, string yLabel, string[] columns, string[] rows, double[,] cells)
    {
        var plot = new Plot();
        if (font.Value is { } name) plot.Font.Set(name);
        // The heat map draws row 0 at the top, as a table reads; the figures and ticks follow it.
        var heat = plot.Add.Heatmap(cells);
        heat.Colormap = new ScottPlot.Colormaps.Turbo();
        plot.Add.ColorBar(heat).Label = "mean total";
        double min = double.MaxValue, max = double.MinValue;
        foreach (var v in cells) if (!double.IsNaN(v)) (min, max) = (Math.Min(min, v), Math.Max(max, v));
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < columns.Length; j++)
            {
                double v = cells[i, j];
                if (double.IsNaN(v)) continue;
                var text = plot.Add.Text(v.ToString("F0", CultureInfo.InvariantCulture), j, rows.Length - 1 - i);
                text.LabelAlignment = Alignment.MiddleCenter;
                text.LabelFontSize = 11;
                // Dark figures on light cells and light ones on dark cells, by the cell's own colour.
                var cell = heat.Colormap.GetColor(max > min ? (v - min) / (max - min) : 0.5);
                text.LabelFontColor = 0.299 * cell.R + 0.587 * cell.G + 0.114 * cell.B < 140 ? Colors.White : Colors.Black;
            }
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, columns.Length).Select(i => (double)i).ToArray(), columns);
        plot.Axes.Left.SetTicks(Enumerable.Range(0, rows.Length).Select(i => (double)(rows.Length - 1 - i)).ToArray(), rows);
        plot.Axes.SetLimits(-0.5, columns.Length - 0.5, -0.5, rows.Length - 0.5);
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        byte[] png = plot.GetImageBytes(Width, HeightFor(rows.Length), ImageFormat.Png);
        DataFile.Replace(path, "heat map", s => s.Write(png));
    }
}
