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

    public static readonly ServedValues Defaults = new();

    /// <summary>What is wrong with the values, one line each ("path: why"); empty when they can be served.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        Config.Check(problems);
        Country.Check(problems);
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

/// <summary>The remote configuration file the start screen downloads, member for member.</summary>
public sealed record RemoteConfig
{
    /// <summary>"0" (or the number 0) keeps the full game; anything else asks for the reduced mode.</summary>
    [JsonPropertyName("fake")] public JsonElement Fake { get; init; } = JsonSerializer.SerializeToElement("0");
    [JsonPropertyName("idadmod")] public AdUnits Idadmod { get; init; } = new();
    [JsonPropertyName("version")] public VersionNotice Version { get; init; } = new();

    internal void Check(List<string> problems)
    {
        if (Fake.ValueKind is not (JsonValueKind.String or JsonValueKind.Number))
            problems.Add($"config.fake: must be a string or a number, is {Fake.ValueKind}");
        if (!VersionText.IsMatch(Version.Name))
            problems.Add($"config.version.name: '{Version.Name}' is not a dotted version such as 1.0.5");
        if (!IsWebAddress(Version.Link))
            problems.Add($"config.version.link: '{Version.Link}' is not an absolute http or https address");
    }

    static readonly Regex VersionText = new(@"^[0-9]{1,4}(\.[0-9]{1,4}){0,3}$", RegexOptions.CultureInvariant);

    static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

public sealed record AdUnits
{
    [JsonPropertyName("baner")] public string Baner { get; init; } = "";
    [JsonPropertyName("banerfull")] public string Banerfull { get; init; } = "";
}

public sealed record VersionNotice
{
    /// <summary>The latest released version. The game offers an update only above its own version.</summary>
    [JsonPropertyName("name")] public string Name { get; init; } = "1.0.0";
    [JsonPropertyName("title")] public string Title { get; init; } = "NEW VERSION";
    [JsonPropertyName("content")] public string Content { get; init; } = "A new version of RagdollCrash is out, with new maps and vehicles.";

    /// <summary>Where the start screen's more-games button leads.</summary>
    [JsonPropertyName("link")] public string Link { get; init; } = "https://ragdollcrash.example/more-games";
}

/// <summary>The remote settings: the coin campaign's keys and the blood switch, under the keys the game reads.</summary>
public sealed record RemoteSettings
{
    // Shipped with the campaign off: a fresh server pays nobody until an operator starts one.
    [JsonPropertyName("OnOffPushReward")] public bool OnOffPushReward { get; init; }
    [JsonPropertyName("pushNumber")] public int PushNumber { get; init; }
    [JsonPropertyName("Level")] public int Level { get; init; } = -1;
    [JsonPropertyName("Country")] public string Country { get; init; } = "-1";
    [JsonPropertyName("LastDayOpen")] public int LastDayOpen { get; init; } = -1;
    [JsonPropertyName("Inapp")] public int Inapp { get; init; } = -1;
    [JsonPropertyName("CoinReward")] public int CoinReward { get; init; }
    [JsonPropertyName("Blood")] public bool Blood { get; init; } = true;
}

/// <summary>How a caller's address becomes a country: the first listed network that holds it, else the default.</summary>
public sealed record CountryRules
{
    [JsonPropertyName("default")] public string Default { get; init; } = "US";
    [JsonPropertyName("networks")] public List<CountryNetwork> Networks { get; init; } = new();

    internal void Check(List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(Default)) problems.Add("country.default: must not be empty");
        for (int i = 0; i < Networks.Count; i++)
        {
            if (!IPNetwork.TryParse(Networks[i].Network, out _))
                problems.Add($"country.networks[{i}].network: '{Networks[i].Network}' is not a network such as 203.0.113.0/24");
            if (string.IsNullOrWhiteSpace(Networks[i].Country)) problems.Add($"country.networks[{i}].country: must not be empty");
        }
    }
}

public sealed record CountryNetwork
{
    [JsonPropertyName("network")] public string Network { get; init; } = "";
    [JsonPropertyName("country")] public string Country { get; init; } = "";
}

public sealed record BoardRules
{
    /// <summary>The highest score the board accepts, as it stands.</summary>
    [JsonPropertyName("ceiling"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public long? Ceiling { get; init; }

    /// <summary>The highest score a map may add: the board accepts this times the number of maps the game ships.</summary>
    [JsonPropertyName("perMap"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public long? PerMap { get; init; }

    /// <summary>The highest score the board accepts; anything above is refused as implausible.</summary>
    [JsonIgnore] public long Limit => Ceiling ?? checked((PerMap ?? 0) * MapCatalogue.Count);
}
