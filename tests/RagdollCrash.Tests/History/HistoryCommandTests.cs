/*
 * Runs the program's history command in-process over a temp data folder and checks its exit code,
 * its printed text and the CSV it writes. A test first fills the history through HistoryDatabase,
 * or puts an unreadable file in its place, then calls the local Run, which adds the data folder
 * argument and captures both output streams. The CSV is read back through Parse, so cells are
 * compared after unquoting and not as raw text.
 */
using RagdollCrash.Game.History;
using RagdollCrash.Tests.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.History;

/// <summary><c>ragdollcrash history [--csv FILE]</c> over a data folder's history.</summary>
[Collection(ProcessWide.Name)]
public sealed class HistoryCommandTests : IDisposable
{
    readonly HistoryFolder folder = new();
    static readonly DateTime Day = new(2027, 1, 1, 9, 30, 0);

    public void Dispose() => folder.Dispose();

    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = InProcessProgram.Run(["history", "--data-dir", folder.Dir, .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_csv_holds_every_run_a_row_each_with_its_lines_and_limbs_and_quotes_what_needs_it()
    {
        HistoryDatabase.Open(folder.File, folder.GameLog).AddAll([
            HistoryFolder.Run(0, "NONE", 1200, Day, "lastrun.rec"),
            HistoryFolder.Run(3, "SHOP CART", 2400, Day.AddMinutes(2), null, "wheel, front", "the \"basket\""),
        ]);
        string csv = Path.Combine(folder.Dir, "runs.csv");

        var (code, output, err) = Run("--csv", csv);

        Assert.Equal((0, ""), (code, err));
        Assert.Contains("2 run(s) written", output, StringComparison.Ordinal);
        var rows = Parse(File.ReadAllText(csv));
        // The header and two runs. Parse adds a row only at a CRLF, so the count also fails when
        // the last row lacks its line end.
        Assert.Equal(3, rows.Count);
        var head = rows[0];
        // Row 0 is the header, so runs start at row 1. Columns are found by name and may change
        // order; a missing name gives index -1 and the lookup throws.
        string Cell(int row, string column) => rows[row][head.IndexOf(column)];
        Assert.Equal(["1", "2"], new[] { Cell(1, "id"), Cell(2, "id") });
        Assert.Equal(("2027-01-01T09:30:00.000", "0", "NONE", "1200", "12", "lastrun.rec"), (Cell(1, "played_at"), Cell(1, "map"), Cell(1, "vehicle"), Cell(1, "total"), Cell(1, "line_coins"), Cell(1, "replay")));
        // The two broken parts share one cell, joined by "; ". The comma and the quotes inside
        // them come back only if the command quoted the cell and doubled its quotes.
        Assert.Equal(("SHOP CART", "0.75", "2400", "wheel, front; the \"basket\"", ""), (Cell(2, "vehicle"), Cell(2, "power"), Cell(2, "line_damage"), Cell(2, "broken_parts"), Cell(2, "replay")));
        // HistoryFolder.Run halves the total between two limbs: 2400 gives head and spine 1200
        // points apiece, with the one broken bone on the head.
        Assert.Equal(("1200", "1", "1200", "0"), (Cell(2, "head points"), Cell(2, "head bones"), Cell(2, "spine points"), Cell(2, "spine bones")));
        // A limb the run does not name has empty cells, not zeros.
        Assert.Equal("", Cell(2, "arm_front_lower points"));
    }

    [Fact]
    public void The_summary_gives_each_map_and_vehicle_its_best_and_runs()
    {
        HistoryDatabase.Open(folder.File, folder.GameLog).AddAll([
            HistoryFolder.Run(0, "NONE", 1200, Day),
            HistoryFolder.Run(0, "TRUCK", 3100, Day.AddMinutes(1)),
            HistoryFolder.Run(-1, "NONE", 900, Day.AddMinutes(2)) with { Level = new string('d', 64) },
        ]);

        var (code, output, _) = Run();

        Assert.Equal(0, code);
        Assert.Contains($"3 run(s) in {folder.File}", output, StringComparison.Ordinal);
        // A summary line is a name, its best total and its run count. Map 0 has 1200 and 3100, so
        // 3100 over 2 runs; NONE below has 1200 and 900, so 1200 over 2 runs, the level run
        // included.
        Assert.Matches(@"0 ROOFTOP YARD\s+3100\s+2", output);
        Assert.Matches(@"player levels\s+900\s+1", output);
        Assert.Matches(@"TRUCK\s+3100\s+1", output);
        Assert.Matches(@"NONE\s+1200\s+2", output);
    }

    [Fact]
    public void A_history_it_cannot_read_is_reported_and_left_untouched()
    {
        File.WriteAllText(folder.File, "not a database at all, not even close to one\n");
        // Kept to prove that neither form of the command writes to a file it cannot read.
        var before = File.ReadAllBytes(folder.File);

        var (code, _, err) = Run();
        var (csvCode, _, csvErr) = Run("--csv", Path.Combine(folder.Dir, "runs.csv"));

        Assert.Equal((1, 1), (code, csvCode));
        Assert.Contains(folder.File, err, StringComparison.Ordinal);
        Assert.Equal(err, csvErr);
        Assert.Equal(before, File.ReadAllBytes(folder.File));
        Assert.Empty(folder.SetAside());
        Assert.False(File.Exists(Path.Combine(folder.Dir, "runs.csv")));
    }

    /// <summary>RFC 4180: fields split at commas outside quotes, a doubled quote inside them one quote.</summary>
    static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // The doubled quote has to be tested before the single one, or the first of the
                // pair would end the quoted part. In a cell ending with three quotes, the first
                // two give one quote character and the third closes the cell.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                row.Add(field.ToString());
                field.Clear();
                rows.Add(row);
                // A new list, not a cleared one, because rows now holds the old one. The extra
                // step of i then skips the line feed of the pair.
                row = [];
                i++;
            }
            else field.Append(c);
        }
        return rows;
    }
}
