/*
 * Reads the run history of one data folder and prints it as tables, or writes its runs to a CSV
 * file. The command's action settles the folder and calls Run, which opens the database for
 * reading and then takes either the CSV path or the summary path. A missing or empty history is a
 * normal result with exit code 0, while a failure to read or write goes to stderr with exit code
 * 1.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.History;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>history [--csv FILE]</c>: the run history of a data folder, as a summary (per map and per vehicle
/// the best score and the runs, the limbs hit most, the best score as it rose) or every run as CSV.
/// It only reads: a history it cannot read is reported, and left for the game to set aside.
/// </summary>
internal static class HistoryCommand
{
    /// <summary>
    /// Passed to the number and date formatting here, because plain interpolation would follow the
    /// machine's culture and change the output from one computer to another.
    /// </summary>
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static Command Build(TextWriter stdout, TextWriter stderr, Cli.UserConfig? config = null)
    {
        var dataDir = App.DataDirOption();
        var csv = new Option<FileInfo?>("--csv") { Description = "Write every run as CSV to FILE instead of the summary", HelpName = "FILE" };
        csv.Validators.Add(r => App.RefuseNonFile(r, "--csv"));
        var cmd = new Command("history", "Print the run history's summary, or write every run as CSV") { dataDir, csv };
        cmd.SetAction(p => Run(DataFolder.Resolve(p.GetValue(dataDir) ?? config?.DataDir), p.GetValue(csv)?.FullName, stdout, stderr));
        return cmd;
    }

    static int Run(string dataDir, string? csvPath, TextWriter stdout, TextWriter stderr)
    {
        string path = HistoryDatabase.PathIn(dataDir);
        HistoryDatabase? db;
        // A null result is not an error: it means there is no history to read yet, and both paths
        // below accept it.
        try { db = HistoryDatabase.OpenToRead(path); }
        catch (HistoryUnreadableException e)
        {
            stderr.WriteLine($"ragdollcrash: history: {e.Message}");
            return 1;
        }
        // Queries can still fail after a successful open. WriteCsv catches only IO and access
        // errors, so an SqliteException that gets out of it while the runs are read is reported
        // here as a failed read.
        try
        {
            // Comes before the null check, so that asking for CSV without a history still goes
            // through the writer, with zero runs.
            if (csvPath is not null) return WriteCsv(db, csvPath, stdout, stderr);
            if (db is null)
            {
                stdout.WriteLine($"no runs kept yet in {path}");
                return 0;
            }
            PrintSummary(db.Summary(), path, stdout);
            return 0;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: history: {path} could not be read ({e.Message})");
            return 1;
        }
    }

    static int WriteCsv(HistoryDatabase? db, string csvPath, TextWriter stdout, TextWriter stderr)
    {
        // Set inside the callback, and read only once Replace has returned without throwing.
        int count = 0;
        try
        {
            // Written whole beside it, then renamed over it: a reader never sees half a file.
            DataFile.Replace(csvPath, "csv", stream =>
            {
                // The stream belongs to DataFile.Replace, so disposing the writer must flush its
                // text but leave the stream open. The encoding writes no byte order mark.
                using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true);
                count = HistoryCsv.Write(db?.Runs() ?? [], writer);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: history: {csvPath} could not be written ({e.Message})");
            return 1;
        }
        stdout.WriteLine($"{count.ToString(inv)} run(s) written to {csvPath}");
        return 0;
    }

    static void PrintSummary(HistorySummary s, string path, TextWriter o)
    {
        // A database that exists but holds no runs gets the same message as a missing one, and
        // returns before the last date and the tables are used.
        if (s.Runs == 0)
        {
            o.WriteLine($"no runs kept yet in {path}");
            return;
        }
        o.WriteLine($"{s.Runs.ToString(inv)} run(s) in {path}, the last on {s.LastPlayed.ToString("yyyy-MM-dd HH:mm:ss", inv)}");
        var maps = Game.Level.MapLoader.LoadAll();
        o.WriteLine();
        // Rows repeat these widths: 24 left-aligned, then 8 and 6 right-aligned. A longer value is
        // not cut but pushes its row to the right.
        o.WriteLine($"{"map",-24} {"best",8} {"runs",6}");
        foreach (var (map, best, runs) in s.ByMap)
        {
            // A run's map number may match no loaded map; its row then shows the number alone.
            string name = maps.FirstOrDefault(m => m.number == map)?.name ?? "";
            o.WriteLine($"{(map.ToString(inv) + " " + name),-24} {best.ToString(inv),8} {runs.ToString(inv),6}");
        }
        // Runs on players' levels share one row under the maps, left out when there are none.
        if (s.Levels.Runs > 0) o.WriteLine($"{Game.Shell.HistoryView.PlayerLevels.ToLowerInvariant(),-24} {s.Levels.Best.ToString(inv),8} {s.Levels.Runs.ToString(inv),6}");
        o.WriteLine();
        o.WriteLine($"{"vehicle",-24} {"best",8} {"runs",6}");
        foreach (var (vehicle, best, runs) in s.ByVehicle)
            o.WriteLine($"{vehicle,-24} {best.ToString(inv),8} {runs.ToString(inv),6}");
        o.WriteLine();
        o.WriteLine($"{"limb",-24} {"points",8} {"bones",6}");
        // Sorted here, highest points first, and limbs with equal points keep the summary's order.
        // The other tables print in the order the summary gives.
        foreach (var limb in s.Limbs.OrderByDescending(l => l.Points))
            o.WriteLine($"{limb.Limb,-24} {limb.Points.ToString(inv),8} {limb.Bones.ToString(inv),6}");
        o.WriteLine();
        o.WriteLine("best score over time:");
        foreach (var (at, best, run) in s.BestOverTime)
            o.WriteLine($"  {at.ToString("yyyy-MM-dd HH:mm:ss", inv)} {best.ToString(inv),8} (run {run.ToString(inv)})");
    }
}
