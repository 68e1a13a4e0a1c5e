namespace RagdollCrash.Engine.Input.Controls;

/// <summary>What a remapping came to (see <see cref="Rebinding"/>).</summary>
public enum RebindOutcome { Bound, Swapped, Unchanged, Refused }
