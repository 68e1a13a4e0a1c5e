using BenchmarkDotNet.Running;
using RagdollCrash.Bench;

// run: plain stopwatch harness over whole runs; sweep: the tuning table over poses and power ratios;
// trace: one run hit by hit; server: load on the backend over loopback; bdn: BenchmarkDotNet micro-benchmarks.
if (args.Length > 0 && args[0] == "run") return RunMode.Execute(args[1..]);
// sweep --threads: the sweep tool's runs per second on 1 to N workers.
if (args.Length > 0 && args[0] == "sweep" && args.Contains("--threads")) return SweepScaleMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "sweep") return SweepMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "trace") return TraceMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "server") return await ServerLoadMode.ExecuteAsync(args[1..]);
// verify: the server's replay of submitted runs, on 1 to 8 threads, and the submit latency under that load.
if (args.Length > 0 && args[0] == "verify") return await VerifyMode.ExecuteAsync(args[1..]);
// look, look-diff, look-crop, draw: the window's drawing (need a display).
if (args.Length > 0 && args[0] == "look") return DrawMode.Look(args[1..]);
if (args.Length > 0 && args[0] == "look-diff") return DrawMode.Diff(args[1..]);
if (args.Length > 0 && args[0] == "look-crop") return DrawMode.Crop(args[1..]);
if (args.Length > 0 && args[0] == "draw") return DrawMode.Draw(args[1..]);
if (args.Length > 0 && args[0] == "vehicles") return VehicleMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "clips") return ClipsMode.Execute();
if (args.Length > 0 && args[0] == "save") return SaveMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "maps") return MapsMode.Execute(args[1..]);
// hazards: speed and garbage per map on one vehicle, ours apart from the physics library's.
if (args.Length > 0 && args[0] == "hazards") return HazardsMode.Execute(args[1..]);
// intro: the start scene's demo crash, frame by frame.
if (args.Length > 0 && args[0] == "intro") return IntroMode.Execute(args[1..]);
// physics: the step under today's and the old settings, run for run.
if (args.Length > 0 && args[0] == "physics") return PhysicsMode.Execute(args[1..]);
// riders: one world's step against the number of riders in it; hosts: whole runs on hosts side by side.
if (args.Length > 0 && args[0] == "riders") return RidersMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "hosts") return HostsMode.Execute(args[1..]);
// realtime: the real-time factor of warm whole runs on foot and on the bulldozer, and the crash frames' garbage.
if (args.Length > 0 && args[0] == "realtime") return RealTimeMode.Execute(args[1..]);
// tune: one vehicle's hand hold and motor speed over a grid, in memory.
// startup, simulate-cold: the game's processes launched again and again (first frame, peak memory, process time).
if (args.Length > 0 && args[0] == "startup") return StartupMode.Window(args[1..]);
if (args.Length > 0 && args[0] == "simulate-cold") return StartupMode.Simulate(args[1..]);
if (args.Length > 0 && args[0] == "tune") return TuneMode.Execute(args[1..]);
// scrub: the replay's track of a heavy run (build time, memory, latency of random jumps).
if (args.Length > 0 && args[0] == "scrub") return ScrubMode.Execute(args[1..]);
// levels: the reader, the hash and the trial launch a shared level costs the server.
if (args.Length > 0 && args[0] == "levels") return LevelsMode.Execute(args[1..]);
// history: opening the history screen over a history of many runs.
if (args.Length > 0 && args[0] == "history") return HistoryMode.Execute(args[1..]);
if (args.Length > 0 && args[0] == "bdn")
{
    BenchmarkSwitcher.FromAssembly(typeof(RunMode).Assembly).Run(args[1..]);
    return 0;
}
Console.Error.WriteLine("usage: run [--runs N] [--cap GAME_SECONDS] | sweep [--seeds N] | sweep --threads 1,2,4,8,N [--rounds N] [--json] | trace [--pose P] [--power R] [--seed S] [--frames] | server [--players N] [--seconds S] | verify [--threads 1,2,4,8] [--rounds N] [--runs PER_THREAD] [--submits N] [--postgres CONNECTION] | look --out DIR | look-diff BEFORE AFTER [DIFF_DIR] | look-crop ... | draw [--runs N] | vehicles [--seeds N] [--cap GAME_SECONDS] [--each] [--physics contact-triggers|default|legacy] | physics [--seeds N] [--rounds N] [--vehicles A,B] [--base legacy] [--against default] | riders [--counts 1,2,5] [--rounds N] [--frames N] [--settle N] [--physics default,contact-triggers] [--json] | hosts [--threads 1,2,4] [--rounds N] [--json] | realtime [--rounds N] [--seeds N] [--warm S] [--only foot|bulldozer] [--against OTHER.dll] [--json] | tune --vehicle NAME [--hand N,..] [--speed F,..] | maps [--seeds N] [--cap GAME_SECONDS] [--map N] | hazards [--seeds N] [--map N] [--vehicle NAME] [--preshoot S] | intro [--runs N] | startup --build PATH [--build PATH] [--rounds N] [--seconds S] [--json] | simulate-cold --build PATH [--build PATH] [--rounds N] [--args ARGS] [--json] | scrub [--rounds N] [--jumps N] [--map N] [--vehicle NAME] | save [--saves N] | clips | levels [--rounds N] | history [--runs N] [--rounds R] | bdn [BenchmarkDotNet options, e.g. --filter '*']");
return 2;
