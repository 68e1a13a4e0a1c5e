using System.Text.Json.Serialization;

namespace RagdollCrash.Server.Values;

/// <summary>
/// The limits on the routes that write: registering a player, sending events, sending a run, publishing
/// and rating a level. A caller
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

    /// <summary>A player publishes a level once it is built, and building one takes a while: 10 an hour is
    /// a busy builder publishing every few minutes. Each new level is played through on the server before
    /// it is listed (a trial of up to two minutes of physics), so this is what one player may ask of the
    /// trials; an address holds several players.</summary>
    [JsonPropertyName("levels")]
    public RouteLimits Levels { get; init; } = new()
    {
        PerAddress = new() { Permits = 40, WindowSeconds = 3600 },
        PerToken = new() { Permits = 10, WindowSeconds = 3600 },
    };

    /// <summary>A rating is one tap on a card, and a player may go through page after page of levels
    /// rating each (a later rating of a level takes the place of the earlier): 120 an hour is a level every
    /// half minute. A rating is cheap, but each moves a level's order in the list, so a script must not
    /// push a level up the rated tab; an address holds several players.</summary>
    [JsonPropertyName("ratings")]
    public RouteLimits Ratings { get; init; } = new()
    {
        PerAddress = new() { Permits = 600, WindowSeconds = 3600 },
        PerToken = new() { Permits = 120, WindowSeconds = 3600 },
    };

    public static readonly RateLimits Shipped = new();

    internal void Check(List<string> problems)
    {
        Players.Check("rateLimits.players", problems);
        Events.Check("rateLimits.events", problems);
        Runs.Check("rateLimits.runs", problems);
        Levels.Check("rateLimits.levels", problems);
        Ratings.Check("rateLimits.ratings", problems);
    }
}
