/*
 * Plays `sweep` in this process with its output caught in string writers, once on a grid of four
 * runs and once for each argument it must refuse. The first test checks the printed summary, the
 * progress bar and the files written; the second checks for exit code 2, a message that names the
 * problem, and no trace of a run. Files go into a temporary folder that is deleted after each
 * case.
 */
namespace RagdollCrash.Tests.Desktop;

/// <summary><c>sweep</c> as an operator types it: a tiny grid with its table, CSV and heat maps, and the
/// arguments it refuses before playing anything.</summary>
public sealed class SweepCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-sweepcmd-").FullName;

    public void Dispose()
    {
        // An IOException from the clean-up is ignored, so leftovers on disk cannot fail a finished
        // test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_small_grid_prints_its_summary_and_checks_and_writes_the_csv_and_the_heat_maps()
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        string csv = Path.Combine(dir, "out", "runs.csv"), plots = Path.Combine(dir, "plots");

        // One map, two rides, one pose, two powers and one seed make 1 x 2 x 1 x 2 x 1 = 4 runs,
        // two for each ride. The 4 after --seeds names a single seed; four seeds would give 16
        // runs. Neither the folder of the CSV nor that of the plots exists beforehand.
        int code = InProcessProgram.Run(["sweep", "--maps", "1", "--vehicles", "none,scooter", "--poses", "0", "--powers", "0.5,1", "--seeds", "4", "--jobs", "2", "--csv", csv, "--plots", plots], stdout, stderr);

        Assert.True(code == 0, stderr.ToString());
        string text = stdout.ToString();
        Assert.Contains("4 runs", text);
        Assert.Contains("| NONE | 2 |", text);
        Assert.Contains("| SCOOTER | 2 |", text);
        Assert.Contains("(ride, map) cases", text);
        Assert.Contains("Oddities", text);
        // The bar fills from the first run to the last.
        Assert.EndsWith("[" + new string('#', 40) + "]", stderr.ToString().TrimEnd());
        // Four runs and one heading line.
        Assert.Equal(5, File.ReadAllLines(csv).Length);
        // The names are sorted because GetFiles promises no order, and the full list is compared,
        // so an extra plot fails too.
        Assert.Equal(["map1-pose-power.png", "ride-map.png"], Directory.GetFiles(plots).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// A row is split at its spaces, so a value that contains one, such as SHOP CART, cannot be
    /// used here.
    /// </summary>
    [Theory]
    [InlineData("--maps 12", "there is no map 12")]
    [InlineData("--maps 3-1", "'3-1' is not a range")]
    [InlineData("--maps x", "'x' is not a whole number")]
    [InlineData("--vehicles NONE,ROCKET", "'ROCKET' is not a way to ride")]
    [InlineData("--powers 0.5,1.5", "'1.5' is not a ratio from 0 to 1")]
    [InlineData("--powers NaN", "'NaN' is not a ratio from 0 to 1")]
    [InlineData("--jobs 0", "--jobs")]
    [InlineData("--vehicles SCOOTER --poses 3", "the grid has no run")]
    public void Bad_arguments_are_refused_by_name_before_any_run(string args, string message)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        // The rest of a one-run grid, so that an argument let through costs one run, not the whole grid.
        var given = args.Split(' ');
        // The defaults are cut into pairs of option and value, and a pair is dropped when the row
        // already gives that option. For "--vehicles SCOOTER --poses 3" this leaves --maps 0,
        // --powers 1 and --seeds 1, so no option is passed twice.
        var rest = new[] { "--maps", "0", "--vehicles", "NONE", "--poses", "0", "--powers", "1", "--seeds", "1" }.Chunk(2).Where(o => !given.Contains(o[0])).SelectMany(o => o);
        int code = InProcessProgram.Run(["sweep", .. given, .. rest, "--csv", Path.Combine(dir, "runs.csv")], stdout, stderr);

        Assert.Equal(2, code);
        Assert.Contains(message, stderr.ToString());
        // Neither the summary nor the CSV may appear, which shows that the refusal came before the
        // first run.
        Assert.DoesNotContain("runs", stdout.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "runs.csv")));
    }
}
