namespace RagdollCrash.Desktop;

internal static class Program
{
    // Read first: the start-up time is counted from here, and what came before from the process's start.
    static int Main(string[] args) => App.Run(args, Console.Out, Console.Error, Diagnostics.StartupTimes.Begin());
}
