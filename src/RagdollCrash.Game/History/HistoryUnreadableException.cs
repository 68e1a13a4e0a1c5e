namespace RagdollCrash.Game.History;

/// <summary>The history file is no history this game can read; the message says why.</summary>
public sealed class HistoryUnreadableException(string message) : Exception(message);
