namespace RagdollCrash.Game.Online;

/// <summary>One level of the backend's list.</summary>
public sealed record LevelEntry(string hash, string name, string author, long players, double rating, long ratings);
