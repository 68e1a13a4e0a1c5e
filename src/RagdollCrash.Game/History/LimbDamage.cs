namespace RagdollCrash.Game.History;

/// <summary>What one limb took in a run: its damage points and the bones it broke.</summary>
public sealed record LimbDamage(string Limb, int Points, int Bones);
