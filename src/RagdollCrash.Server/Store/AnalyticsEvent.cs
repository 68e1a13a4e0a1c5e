namespace RagdollCrash.Server.Store;

/// <param name="Params">The event's parameters as JSON text, or null.</param>
/// <param name="Time">When the game says the event happened, or null.</param>
public sealed record AnalyticsEvent(string Name, string? Params, DateTimeOffset? Time, DateTimeOffset ReceivedAt);
