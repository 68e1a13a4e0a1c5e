using BenchmarkDotNet.Running;
using RagdollCrash.Bench;

// run: plain stopwatch harness over whole runs; bdn: BenchmarkDotNet micro-benchmarks.
if (args.Length > 0 && args[0] == "run") return RunMode.Execute(args[1..]);
// look, look-diff, draw: the window's drawing (need a display).
if (args.Length > 0 && args[0] == "look") return DrawMode.Look(args[1..]);
if (args.Length > 0 && args[0] == "look-diff") return DrawMode.Diff(args[1..]);
if (args.Length > 0 && args[0] == "look-crop") return DrawMode.Crop(args[1..]);
if (args.Length > 0 && args[0] == "draw") return DrawMode.Draw(args[1..]);
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(RunMode).Assembly).Run(args[1..]);
    return 0;
}
Console.Error.WriteLine("usage: run [--runs N] [--cap GAME_SECONDS] | bdn [BenchmarkDotNet options, e.g. --filter '*'] | look --out DIR | look-diff BEFORE AFTER [DIFF_DIR] | draw [--runs N]");
return 2;
