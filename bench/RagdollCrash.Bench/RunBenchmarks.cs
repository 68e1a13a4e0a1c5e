using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using RagdollCrash.Engine;

namespace RagdollCrash.Bench;

[MemoryDiagnoser]
[Config(typeof(FlightConfig))]
public class RunBenchmarks
{
    /// <summary>Operations per iteration: 32 steps or frames stay inside the flight of a run at full power.</summary>
    public const int Invocations = 32;
    /// <summary>Frames played after the launch before measuring, so the rider has left the start.</summary>
    const int FramesAfterLaunch = 6;

    RunSession session = null!;
    GameHost host = null!;

    /// <summary>Plays whole runs of every pose for three wall seconds first: in process, the benchmark's own
    /// warm-up is far too short for the code to reach its final tier (it measures 3–4× slower).</summary>
    [GlobalSetup]
    public void WarmUp() => RunMode.WarmUp(cap: 60f, seconds: 3);

    [IterationSetup]
    public void Launch()
    {
        session = RunSession.Start(pose: 0, seed: 1);
        session.Launch(1f);
        host = session.Host;
        host.Step(FramesAfterLaunch);
        if (!session.Rider.isAir) throw new InvalidOperationException("the rider is not in the air after the launch");
    }

    [IterationCleanup]
    public void Close() => host.Shutdown();

    /// <summary>One physics step of the game scene (the library's step and our contact dispatch).</summary>
    [Benchmark]
    public void PhysicsStep() => host.CurrentScene!.Physics.Step(host.Clock.fixedDeltaTime);

    /// <summary>One whole frame of the host during the run.</summary>
    [Benchmark]
    public void Frame() => host.Frame();
}
