namespace RagdollCrash.Desktop;

internal static class Program
{
    static int Main(string[] args) => App.Run(args, Console.Out, Console.Error);
}
