namespace RagdollCrash.Game.Sweep;

/// <summary>A case of the grid with what its run gave and the fingerprint of the world at its end.</summary>
public sealed record SweepRun(SweepCase Case, SimulationResult Result, string Fingerprint);
