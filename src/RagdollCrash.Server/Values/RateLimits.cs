using System.Text.Json.Serialization;

namespace RagdollCrash.Server.Values;

/// <summary>
/// The limits on the routes that write: registering a player, sending events, sending a run. A caller
/// past one gets 429 with <c>Retry-After</c>; the game backs off and sends again later.
/// </summary>
public sealed record RateLimits
{
    /// <summary>The game registers once per install and keeps its id, so registering is per address
    /// only: 30 an hour lets a room of machines behind one address set up together, and holds a script
    /// to 720 players a day from one address.</summary>
    [JsonPropertyName("players")]
    public RouteLimits Players { get; init; } = new()
    {
        PerAddress = new() { Permits = 30, WindowSeconds = 3600 },
    };

    /// <summary>The game sends its events in batches of up to 100, at a start and after a failed send
    /// 2 to 120 s apart: 60 batches an hour is a launch every minute; an address holds several players.</summary>
    [JsonPropertyName("events")]
    public RouteLimits Events { get; init; } = new()
    {
        PerAddress = new() { Permits = 600, WindowSeconds = 3600 },
        PerToken = new() { Permits = 60, WindowSeconds = 3600 },
    };

    /// <summary>The game sends a run only when it beats a map's best, one a map at a time, and a run takes
    /// some seconds to play: 60 an hour is a new best every minute. Each one costs a replay on a worker
    /// (up to its time-out), so this is what one player may ask of the workers; an address holds several.</summary>
    [JsonPropertyName("runs")]
    public RouteLimits Runs { get; init; } = new()
    {
        PerAddress = new() { Permits = 300, WindowSeconds = 3600 },
        PerToken = new() { Permits = 60, WindowSeconds = 3600 },
    };

    public static readonly RateLimits Shipped = new();

    internal void Check(List<string> problems)
    {
        Players.Check("rateLimits.players", problems);
        Events.Check("rateLimits.events", problems);
        Runs.Check("rateLimits.runs", problems);
    }
}
