using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Store;

/// <summary>
/// A board keeps one season per version of the game's rules: a run is ranked with the runs played under
/// the same rules, and when the rules change the boards start afresh while the older seasons stay
/// readable by name. A season's name is the rules' own version and a short hash of all of them
/// (<c>1-3fa2c9d1</c>): the shipped maps, vehicles and rider count as well as the code's number. In the
/// store a board of a season is kept as <c>board@season</c>.
/// </summary>
public static partial class BoardSeason
{
    public const char Separator = '@';

    static readonly Lazy<string> currentRules = new(() => RulesText(Game.Services.RecordingSetup.Rules));
    static readonly Lazy<string> current = new(() => Of(currentRules.Value));

    /// <summary>The season of this server's rules: the one runs are sent to now.</summary>
    public static string Current => current.Value;

    /// <summary>The season of the scores kept before boards had seasons whose run, and so whose rules, is not known.</summary>
    public const string Legacy = "0-00000000";

    /// <summary>This server's rules as a verdict keeps them (<see cref="RulesText"/>).</summary>
    public static string CurrentRules => currentRules.Value;

    /// <summary>The rules as the verdicts keep them: <c>name=value</c>, by name, comma-separated.</summary>
    public static string RulesText(IEnumerable<KeyValuePair<string, string>> rules) =>
        string.Join(",", rules.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => $"{r.Key}={r.Value}"));

    /// <summary>The season of a verdict's rules text (<see cref="RulesText"/>).</summary>
    public static string Of(string rules)
    {
        string game = rules.Split(',').Select(r => r.Split('=', 2)).FirstOrDefault(r => r.Length == 2 && r[0] == "game")?[1] ?? "0";
        if (game.Length is 0 or > 6 || !game.All(char.IsAsciiDigit)) game = "0";
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rules)))[..8];
        return game + "-" + hash;
    }

    [GeneratedRegex("^[0-9]{1,6}-[0-9a-f]{8}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    public static bool IsWellFormed(string? name) => name is not null && NamePattern().IsMatch(name);

    /// <summary>The store's key of a board in a season.</summary>
    public static string Key(string board, string season) => board + Separator + season;
}
