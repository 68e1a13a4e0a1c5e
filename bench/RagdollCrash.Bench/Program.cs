using BenchmarkDotNet.Running;
using RagdollCrash.Bench;

// run: plain stopwatch harness over whole runs; bdn: BenchmarkDotNet micro-benchmarks.
if (args.Length > 0 && args[0] == "run") return RunMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "vehicles") return VehicleMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(RunMode).Assembly).Run(args[1..]);
    return 0;
}
Console.Error.WriteLine("usage: run [--runs N] [--cap GAME_SECONDS] | vehicles [--seeds N] [--cap GAME_SECONDS] [--each] | bdn [BenchmarkDotNet options, e.g. --filter '*']");
return 2;
