namespace RagdollCrash.Game.Scoring;

/// <summary>One mission: its text, the coins it pays and the amount to reach.</summary>
public sealed record MISSION
{
    public string infoMission { get; set; } = "";
    public int coinCompleted { get; set; }
    public int valueComplete { get; set; }
}
