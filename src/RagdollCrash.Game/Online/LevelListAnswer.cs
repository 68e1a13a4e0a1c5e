namespace RagdollCrash.Game.Online;

/// <summary>A page of <c>GET /levels</c>.</summary>
public sealed record LevelListAnswer(List<LevelEntry> levels, long total);
