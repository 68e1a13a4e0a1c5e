/*
 * Sets up a benchmark job that runs inside the bench's own process, with five warm-up and fifteen
 * measured iterations, which LookupBenchmarks takes up through its Config attribute.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using RagdollCrash.Engine;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Bench;

public sealed class LookupConfig : ManualConfig
{
    public LookupConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(5)
            .WithIterationCount(15)
            .WithId("lookup"));
    }
}
