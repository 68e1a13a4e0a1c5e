using RagdollCrash.Desktop;
using RagdollCrash.Desktop.Cli;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The desktop program's command line run inside the test process, as <c>ragdollcrash ARGS</c> runs it,
/// with the test's own writers for its output. A command that plays opens the log file of its data
/// folder as the process's one logger, so a test that runs one has the process to itself
/// (<see cref="ProcessWide"/>). The game a command leaves on the thread (its figures are read from it)
/// ends with the test.
/// </summary>
static class InProcessProgram
{
    /// <summary>Runs the command with <c>--data-dir</c> <paramref name="dataDir"/> added; its exit code and what it wrote.</summary>
    public static (int Code, string Out, string Err) RunIn(string dataDir, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Run([.. args, "--data-dir", dataDir], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int at = Array.IndexOf(args, "--data-dir");
        string? log = at >= 0 && at + 1 < args.Length ? Path.Combine(args[at + 1], Logging.FileName) : null;
        bool logged = log is not null && File.Exists(log);
        try { return App.Run(args, stdout, stderr); }
        finally
        {
            if (log is not null && !logged && File.Exists(log) && !NoGameLeftRunningAttribute.ProcessToItself)
                throw new InvalidOperationException($"'{string.Join(' ', args)}' opened the process's log; a test that runs it belongs in the {nameof(ProcessWide)} collection");
        }
    }
}
