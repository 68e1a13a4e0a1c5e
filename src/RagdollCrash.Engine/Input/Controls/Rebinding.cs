namespace RagdollCrash.Engine.Input.Controls;

/// <summary>What a remapping did: <paramref name="Other"/> is the action that gave up the key or button
/// (swapped) or keeps it (refused); <paramref name="Why"/> says why a refusal was one.</summary>
public readonly record struct Rebinding(RebindOutcome Outcome, Key Other, string? Why);
