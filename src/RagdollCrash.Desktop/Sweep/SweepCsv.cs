using System.Globalization;
using System.Text;
using System.Text.Json;
using RagdollCrash.Game.Sweep;

namespace RagdollCrash.Desktop.Sweep;

/// <summary>
/// A sweep as CSV: one row per run, the case's pose number, power and seed first, then every figure of
/// <c>simulate --json</c> under its JSON name (nested figures as "hazards.arrows", the result lines
/// joined with " | "). The columns come from the JSON itself, so a figure added there reaches the CSV.
/// </summary>
internal static class SweepCsv
{
    public static IReadOnlyList<string> Header(SweepRun first) => ["poseNumber", "power", "seed", .. Flatten(first).Select(f => f.Name)];

    public static void Write(IReadOnlyList<SweepRun> runs, TextWriter w)
    {
        if (runs.Count == 0) return;
        var header = Header(runs[0]);
        w.Write(string.Join(',', header.Select(Quote)));
        w.Write('\n');
        foreach (var run in runs)
        {
            var c = CultureInfo.InvariantCulture;
            var cells = new List<string> { run.Case.Pose.ToString(c), run.Case.Power.ToString(c), run.Case.Seed.ToString(c) };
            cells.AddRange(Flatten(run).Select(f => f.Value));
            w.Write(string.Join(',', cells.Select(Quote)));
            w.Write('\n');
        }
    }

    /// <summary>The run's <c>simulate --json</c> object as (column, text) pairs in the JSON's order.</summary>
    static IEnumerable<(string Name, string Value)> Flatten(SweepRun run)
    {
        var report = SimulateCommand.ToReport(run.Result) with { Fingerprint = run.Fingerprint };
        var json = JsonSerializer.SerializeToElement(report, Cli.ReportJsonContext.Default.Report);
        return Flatten(json, "");
    }

    static IEnumerable<(string, string)> Flatten(JsonElement e, string prefix)
    {
        foreach (var p in e.EnumerateObject())
        {
            string name = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var inner in Flatten(p.Value, name + ".")) yield return inner;
                    break;
                case JsonValueKind.Array:
                    yield return (name, string.Join(" | ", p.Value.EnumerateArray().Select(Text)));
                    break;
                default:
                    yield return (name, Text(p.Value));
                    break;
            }
        }
    }

    static string Text(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => e.GetRawText(),
    };

    static string Quote(string cell)
    {
        if (cell.IndexOfAny([',', '"', '\n', '\r']) < 0) return cell;
        var sb = new StringBuilder(cell.Length + 2).Append('"');
        foreach (char ch in cell) sb.Append(ch == '"' ? "\"\"" : ch.ToString());
        return sb.Append('"').ToString();
    }
}
