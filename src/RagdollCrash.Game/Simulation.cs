namespace RagdollCrash.Game;

/// <summary>Plays one launch headless from a pose with a power ratio and reports its figures.</summary>
public static partial class Simulation
{
}
