/*
 * Runs the built program as a child process against a folder of prepared bad input, then checks
 * its exit code, its messages and what it left on disk. xUnit builds a new instance for each
 * theory row, so the constructor lays out a new temp folder every time and Dispose removes it.
 * Rows name paths by placeholders that Fill turns into real ones, and NoDisplay gives an
 * environment whose home lies inside that folder. DesktopBuild starts the process and kills it at
 * the timeout, which turns a hang into a failed assertion.
 */
using System.Diagnostics;
using System.Text;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The built program given bad arguments, bad recordings, targets it cannot write and no display:
/// each ends quickly with one clear line (no stack trace) and its exit code, and a refused command
/// line writes nothing anywhere. It runs as a child process with no display, so that a check that
/// is missing shows as a hang, a crash or a window library failure instead of taking the test run down.
/// </summary>
[Isolation.StartsEarly(5.5)]
public sealed class CommandLineFailureTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-fail-").FullName;
    readonly string home;
    readonly string data;

    /// <summary>
    /// Most of the bad recordings are derived from this text by replacing exact fragments of it.
    /// Replace does nothing when a fragment is absent, so rewording a field here means updating the
    /// matching calls in the constructor, or a row would play an unaltered header.
    /// </summary>
    const string Header = "{\"version\":2,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720,\"physics\":\"default\",\"rules\":{}}\n";
    const string Frame = "{\"dt\":0.016,\"events\":[]}\n";

    public CommandLineFailureTests()
    {
        home = Path.Combine(dir, "home");
        data = Path.Combine(dir, "data");
        Directory.CreateDirectory(home);
        // A plain file where a parent folder should be makes a path such as {dir}/file/shot.png
        // impossible to create, whatever rights the user running the tests has.
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        File.WriteAllText(Path.Combine(dir, "header-only.rec"), Header);
        File.WriteAllText(Path.Combine(dir, "scene.rec"), Header.Replace("TEST", "NOPE") + Frame);
        File.WriteAllText(Path.Combine(dir, "map.rec"), Header.Replace("\"map\":0", "\"map\":70") + Frame);
        // The key is a string of digits, which .NET's enum parsing accepts as a number, so this
        // row holds only while the reader refuses numerals. The next recording does the same for
        // the event kind.
        File.WriteAllText(Path.Combine(dir, "key.rec"), Header + "{\"dt\":0.016,\"events\":[{\"kind\":\"KeyDown\",\"key\":\"99\",\"x\":0,\"y\":0}]}\n");
        File.WriteAllText(Path.Combine(dir, "kind.rec"), Header + "{\"dt\":0.016,\"events\":[{\"kind\":\"3\",\"x\":0,\"y\":0}]}\n");
        File.WriteAllText(Path.Combine(dir, "size.rec"), Header.Replace("\"width\":1280", "\"width\":0") + Frame);
        File.WriteAllText(Path.Combine(dir, "long.rec"), Header + new string(' ', 300_000) + Frame);
        File.WriteAllText(Path.Combine(dir, "v1.rec"), "{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n" + Frame);
        File.WriteAllText(Path.Combine(dir, "v9.rec"), Header.Replace("\"version\":2", "\"version\":9") + Frame);
        File.WriteAllText(Path.Combine(dir, "rules.rec"), Header.Replace("\"rules\":{}", "\"rules\":{\"game\":\"0\",\"maps\":\"0123456789abcdef\"}") + Frame);
        // The doubled backslash writes the JSON escape into the recording, not a raw control byte,
        // so the control character appears only once the name is decoded.
        File.WriteAllText(Path.Combine(dir, "vehicle.rec"), Header.Replace("\"map\":0", "\"map\":0,\"vehicle\":\"TRUCK\\u001b[2J\"") + Frame);
        // Opening a pipe with nobody at the other end blocks, so a row that uses it times out if
        // the program opens it before checking what it is.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(dir, "fifo"))) mkfifo.WaitForExit();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A row holds the arguments, the exit code and a part of the first line on stderr. Rows with
    /// code 2 are refused for their arguments or recording; rows with code 1 get past that and fail
    /// on an unwritable target or the missing display.
    /// </summary>
    [Theory]
    [InlineData("--launch 1 --pose 99", 2, "--pose must be between 0 and")]
    [InlineData("--launch 1 --pose -1", 2, "--pose must be 0 or more")]
    [InlineData("--launch 1e9", 2, "--launch must be a power ratio between 0 and 1, not '1e9'")]
    [InlineData("--launch -5", 2, "--launch must be a power ratio between 0 and 1")]
    [InlineData("--launch NaN", 2, "--launch must be a power ratio between 0 and 1")]
    [InlineData("--data-dir|", 2, "--data-dir needs a folder")]
    [InlineData("simulate --pose 0 --power 1 --data-dir| ", 2, "--data-dir needs a folder")]
    [InlineData("--record /dev/null", 2, "--record: /dev/null is a device")]
    [InlineData("--record {dir}/fifo", 2, "is a pipe")]
    [InlineData("--screenshot {dir}", 2, "--screenshot: " + "{dir} is a directory")]
    [InlineData("--screenshot {dir}/fifo", 2, "is a pipe")]
    [InlineData("replay {dir}/header-only.rec", 2, "no frames after the header")]
    [InlineData("replay {dir}/scene.rec", 2, "line 1: scene: 'NOPE' is not a scene of this game")]
    [InlineData("replay {dir}/map.rec", 2, "line 1: map: there is no map 70")]
    [InlineData("replay {dir}/v1.rec", 2, "v1.rec: line 1: version: 1 does not say which vehicle, physics or content the session was played with")]
    [InlineData("replay {dir}/v9.rec", 2, "v9.rec: line 1: version: 9 is a newer format than this game reads")]
    [InlineData("replay {dir}/rules.rec", 2, "rules.rec: line 1: rules: made with rules 0; this build plays rules 1; made under other rules than this game's: maps (0123456789abcdef there, ")]
    [InlineData("replay {dir}/vehicle.rec", 2, "vehicle.rec: line 1: vehicle: must be a name of at most 64 printable characters")]
    [InlineData("simulate --pose 0 --power 1 --map 12", 2, "ragdollcrash: there is no map 12: the maps are 0 to 11")]
    [InlineData("simulate --pose 0 --power 1 --map -1", 2, "ragdollcrash: there is no map -1")]
    [InlineData("simulate --pose 0 --power 1 --wait -1", 2, "--wait must be between 0 and 3600 seconds, not '-1'")]
    [InlineData("simulate --pose 0 --power 1 --wait NaN", 2, "--wait must be between 0 and 3600 seconds")]
    [InlineData("--map 12 --scene game", 2, "There is no map 12")]
    [InlineData("replay {dir}/key.rec", 2, "line 2: unknown key '99'")]
    [InlineData("replay {dir}/kind.rec", 2, "line 2: unknown event kind '3'")]
    [InlineData("replay {dir}/size.rec", 2, "line 1: width, height: 0x720 is not a window size")]
    [InlineData("replay {dir}/long.rec", 2, "line 2: longer than")]
    [InlineData("edit {dir}/fifo", 2, "fifo is a pipe, not a level file")]
    [InlineData("edit {dir}", 2, "is a directory, not a level file")]
    [InlineData("edit --size 10x10", 2, "--size needs WIDTHxHEIGHT")]
    [InlineData("replay /dev/zero", 2, "/dev/zero: a device, not a recording")]
    [InlineData("replay {dir}/fifo", 2, "a pipe, not a recording")]
    [InlineData("--screenshot {dir}/file/shot.png --data-dir {data}", 1, "cannot write {dir}/file/shot.png")]
    [InlineData("--record {dir}/file/session.rec --data-dir {data}", 1, "cannot write {dir}/file/session.rec")]
    [InlineData("--data-dir {data}", 1, "ragdollcrash: no display: run under a desktop session or xvfb-run")]
    [InlineData("replay {golden} --gif {dir}/clip.gif", 1, "ragdollcrash: the clip is drawn in a window: no display: run under a desktop session or xvfb-run")]
    [InlineData("replay {golden} --gif {dir}/file/clip.gif", 1, "cannot write {dir}/file/clip.gif")]
    [InlineData("replay {golden} --gif {dir}/clip.gif --png {dir}/fifo", 2, "is a pipe")]
    [InlineData("replay {golden} --gif {dir}/clip.gif --speed 9", 2, "--speed must be between 0.1 and 4")]
    [InlineData("replay {golden} --gif {dir}/clip.gif --from 3 --to 1", 2, "--to must be later than --from")]
    public async Task A_bad_start_ends_with_one_line_and_its_exit_code(string args, int code, string expected)
    {
        // '|' separates arguments where one is empty or has spaces.
        var argv = (args.Contains('|') ? args.Split('|') : args.Split(' ')).Select(Fill).ToList();
        // Only the part before the first '|' is split at spaces; the rest stay whole. "simulate
        // --pose 0 --power 1 --data-dir| " becomes six words and then a single space as the
        // seventh argument, while "--data-dir|" ends in an empty one.
        if (args.Contains('|')) argv = [.. argv[0].Split(' '), .. argv.Skip(1)];
        var run = await DesktopBuild.RunAsync(DesktopBuild.Program(argv, NoDisplay()), Timeout);

        Assert.False(run.TimedOut, $"'{args}' did not end within {Timeout.TotalSeconds} s");
        Assert.True(code == run.ExitCode, $"'{args}' exited with {run.ExitCode}, not {code}:\n{run.Stdout}\n{run.Stderr}");
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(Fill(expected), lines.FirstOrDefault() ?? "");
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        Assert.True(lines.Length <= 2, $"more than one message:\n{run.Stderr}");
        Assert.Equal("", run.Stdout);
        // Nothing is written into the default data folder, nor into a given one before the arguments pass.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
        // The constructor names the data folder without creating it, so its existence here shows
        // the program made it. Rows with code 1 are exempt because their arguments were accepted.
        if (code == 2) Assert.False(Directory.Exists(data), "a refused command line created the data folder");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":250")] // named, but no server there
    public async Task Without_a_display_the_window_says_so_before_the_library_crashes(string? display)
    {
        var env = NoDisplay();
        env["DISPLAY"] = display;
        var run = await DesktopBuild.RunAsync(DesktopBuild.Program(["--data-dir", data, "--screenshot", Path.Combine(dir, "x.png")], env), Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("ragdollcrash: no display: run under a desktop session or xvfb-run", run.Stderr.Trim());
        Assert.DoesNotContain("GLFW", run.Stdout + run.Stderr);
        // These arguments are valid, so the data folder may be written, and the reason must reach
        // the log there as well as stderr.
        Assert.Contains("no display", File.ReadAllText(Path.Combine(data, "ragdollcrash.log"), Encoding.UTF8));
    }

    /// <summary>
    /// The child inherits the test run's environment, so a null is needed to make
    /// DesktopBuild.Program remove a display variable. The data location sits under home, which
    /// lets one recursive listing of home catch stray writes to either.
    /// </summary>
    Dictionary<string, string?> NoDisplay() => new()
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = Path.Combine(home, "share"),
    };

    string Fill(string s) => s.Replace("{dir}", dir).Replace("{data}", data).Replace("{golden}", Path.Combine(AppContext.BaseDirectory, "Golden", "on-foot-map10.rec"));
}
