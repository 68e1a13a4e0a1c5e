using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using RagdollCrash.Engine;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Bench;

/// <summary>
/// What one read of a manager's <c>Instance</c>, of a launch-wide flag and of a host service costs in a
/// loaded game scene: the game reads them many times a frame.
/// </summary>
[Config(typeof(LookupConfig))]
[MinColumn, MedianColumn, MaxColumn]
public class LookupBenchmarks
{
    const int Reads = 1000;
    RunSession session = null!;

    [GlobalSetup]
    public void Start() => session = RunSession.Start(pose: 0, seed: 1);

    [GlobalCleanup]
    public void Close() => session.Host.Shutdown();

    [Benchmark(OperationsPerInvoke = Reads)]
    public int SceneInstance()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) n += ScoreManager.Instance is null ? 0 : 1;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int HostFlag()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) n += BadLogic.playing ? 1 : 0;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Reads)]
    public int HostCounter()
    {
        int n = 0;
        for (int i = 0; i < Reads; i++) n += CoinManager.coin;
        return n;
    }
}
