using RagdollCrash.Game.Sweep;

namespace RagdollCrash.Tests.Sweep;

/// <summary>A small grid (on foot and on the truck, map 0 and map 10 with its hazards, two powers, two
/// seeds) played once one by one on the test's thread and once on three workers side by side.</summary>
public sealed class SmallSweep
{
    public SweepGrid Grid { get; } = new()
    {
        Maps = [0, 10],
        Vehicles = ["NONE", "TRUCK"],
        Poses = [0],
        Powers = [0.5f, 1f],
        Seeds = [1, 2],
    };

    public IReadOnlyList<SweepCase> Cases { get; }
    public SweepRun[] OneByOne { get; }
    public SweepRun[] SideBySide { get; }

    public SmallSweep()
    {
        Cases = Grid.Cases();
        OneByOne = Cases.Select(SweepRunner.Play).ToArray();
        // Fewer workers than runs, so that every worker plays several hosts one after another.
        SideBySide = SweepRunner.Run(Cases, jobs: 3);
    }
}
