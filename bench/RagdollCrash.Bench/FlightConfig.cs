using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using RagdollCrash.Engine;

namespace RagdollCrash.Bench;

/// <summary>
/// A short in-process job: every iteration builds the game scene afresh, launches the rider at full
/// power from the standing pose and plays a few frames, then measures <see cref="Invocations"/>
/// operations while the rider is still in the air.
/// </summary>
public sealed class FlightConfig : ManualConfig
{
    public FlightConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(3)
            .WithIterationCount(15)
            .WithInvocationCount(RunBenchmarks.Invocations)
            .WithUnrollFactor(1)
            .WithId("flight"));
    }
}
