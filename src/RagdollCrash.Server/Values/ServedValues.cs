using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

/// <summary>
/// Everything the server hands out that an operator may want to change without a release: the remote
/// configuration file, the remote settings, the country answer and the leaderboards with their ceilings.
/// Kept in <c>server.json</c> in the data folder; every member left out takes the shipped default.
/// </summary>
public sealed record ServedValues
{
    [JsonPropertyName("config")] public RemoteConfig Config { get; init; } = new();
    [JsonPropertyName("settings")] public RemoteSettings Settings { get; init; } = new();
    [JsonPropertyName("country")] public CountryRules Country { get; init; } = new();

    /// <summary>Board name → its rules. A board not listed here does not exist.</summary>
    [JsonPropertyName("boards")]
    public Dictionary<string, BoardRules> Boards { get; init; } = new(StringComparer.Ordinal)
    {
        // The game reports the sum of its maps' best scores; a single run scores a few thousand, so
        // 100 000 a map is far above anything the physics gives and still catches a forged total.
        ["HIGHSCORE"] = new BoardRules { PerMap = 100_000 },
    };

    /// <summary>How often one caller may register, send events and send runs.</summary>
    [JsonPropertyName("rateLimits")] public RateLimits RateLimits { get; init; } = new();

    /// <summary>The reverse proxies trusted to name the caller.</summary>
    [JsonPropertyName("proxies")] public ProxyRules Proxies { get; init; } = new();

    public static readonly ServedValues Defaults = new();

    /// <summary>What is wrong with the values, one line each ("path: why"); empty when they can be served.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        Config.Check(problems);
        Country.Check(problems);
        RateLimits.Check(problems);
        Proxies.Check(problems);
        foreach (var (name, board) in Boards)
        {
            if (!BoardName.IsWellFormed(name)) problems.Add($"boards.{name}: a board name is 1 to 32 letters, digits, '_' or '-'");
            if (board.Ceiling is not null && board.PerMap is not null) problems.Add($"boards.{name}: give a ceiling or a perMap ceiling, not both");
            else if (board.Ceiling is null && board.PerMap is null) problems.Add($"boards.{name}: needs a ceiling or a perMap ceiling");
            if (board.Ceiling <= 0) problems.Add($"boards.{name}.ceiling: must be above 0, is {board.Ceiling}");
            if (board.PerMap <= 0) problems.Add($"boards.{name}.perMap: must be above 0, is {board.PerMap}");
        }
        return problems;
    }
}
