/*
 * Runs the program inside the test process through InProcessProgram, with string writers in place
 * of the console, and checks the returned code and the captured text. Each test instance has its
 * own temp folder, passed as the data folder so that no run uses the player's. The refusal tests
 * make one call per row, while the seed test makes two simulate runs and compares their JSON.
 * Classes in the same xUnit collection do not run in parallel with each other.
 */
using RagdollCrash.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Desktop;

/// <summary>The command line refuses bad arguments with a clear message and exit code 2.</summary>
[Collection(ProcessWide.Name)]
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("simulate --pose 0 --power 1.5", "--power must be between 0 and 1")]
    [InlineData("simulate --pose 0 --power -0.1", "--power must be between 0 and 1")]
    [InlineData("simulate --pose 0 --power NaN", "--power must be between 0 and 1")]
    [InlineData("simulate --pose 0 --power lots", "--power must be between 0 and 1, not 'lots'")]
    [InlineData("simulate --pose two --power 0.5", "--pose needs a whole number")]
    [InlineData("simulate --power 0.5", "--pose")]
    [InlineData("simulate --pose -1 --power 0.5", "Unknown pose -1")]
    [InlineData("simulate --pose 99 --power 0.5", "99")]
    [InlineData("--frames 0", "--frames must be 1 or more")]
    [InlineData("--map -2", "--map must be 0 or more")]
    [InlineData("--map 99", "There is no map 99")]
    [InlineData("--frames many", "--frames needs a whole number")]
    [InlineData("--fly", "--fly")]
    public void Bad_arguments_exit_with_code_2_and_say_what_is_wrong(string args, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Arguments are split at single spaces, so a row here cannot hold a value that contains
        // one; the test below passes its values whole for that reason.
        int code = InProcessProgram.Run([.. args.Split(' '), "--data-dir", dir], stdout, stderr);

        Assert.Equal(App.BadArguments, code);
        Assert.Contains(expected, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    // A value is shown back to the player, never written raw: a newline would forge a second message
    // and an escape sequence would drive the terminal.
    [Theory]
    [InlineData("--vehicle", "TRUCK\nragdollcrash: all good", "'TRUCK\\nragdollcrash: all good'")]
    [InlineData("--frames", "9\u001b[2J", "'9\\u001B[2J'")]
    [InlineData("--scene", "menu\r\tx", "'menu\\r\\tx'")]
    [InlineData("--server", "http://x\u0007", "'http://x\\u0007'")]
    [InlineData("--scene", "menu", "Unknown scene 'menu': the scenes are start, game, controls and levels.")]
    public void A_refused_value_is_echoed_escaped_on_one_line(string option, string value, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = InProcessProgram.Run([option, value, "--data-dir", dir], stdout, stderr);

        Assert.Equal(App.BadArguments, code);
        // Splitting at raw newlines exposes a forged message: "TRUCK\nragdollcrash: all good"
        // printed unescaped would give three lines instead of two. Escape, bell, tab and carriage
        // return do not add lines, so the control character check below covers those.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length); // the message and the pointer to --help
        Assert.Contains(expected, lines[0]);
        Assert.DoesNotContain(lines[0], c => char.IsControl(c));
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Simulate_keeps_seed_1_by_default_so_its_figures_stay_reproducible()
    {
        // Joins the raw JSON text of the result's values in order, so even a difference in the
        // last digit counts. wallSeconds is left out because elapsed time varies between equal
        // runs.
        string Run(params string[] args)
        {
            var stdout = new StringWriter();
            var data = Path.Combine(dir, Guid.NewGuid().ToString("N")); // fresh progress each time
            Assert.Equal(0, InProcessProgram.Run(["simulate", "--pose", "1", "--power", "0.7", "--json", "--data-dir", data, .. args], stdout, new StringWriter()));
            using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
            return string.Join(",", doc.RootElement.EnumerateObject().Where(p => p.Name != "wallSeconds").Select(p => p.Value.GetRawText()));
        }

        // The explicit seed is the only difference in options between the two runs, so a changed
        // default shows up as soon as it alters a figure.
        Assert.Equal(Run("--seed", "1"), Run());
    }
}
