namespace RagdollCrash.Game.Services;

/// <summary>
/// Where the game's backend is and what it is asked for. An empty <see cref="Server"/> is a game that
/// plays offline: it asks nothing of any network and shows its own local leaderboard.
/// </summary>
/// <param name="Server">The backend's base address without a trailing '/', or empty.</param>
/// <param name="Top">Rows the leaderboard view asks for.</param>
/// <param name="EventBatch">Analytics events sent in one request at most.</param>
public sealed record OnlineSection(
    string Server,
    string Probe, string Config, string Settings, string Country,
    string Players, string Leaderboards, string Events,
    string Leaderboard,
    string StorePage, string AppInvite,
    int Top, int EventBatch)
{
    public static readonly OnlineSection Defaults = new(
        "",
        "/health", "/config.json", "/settings", "/country",
        "/players", "/leaderboards", "/events",
        "HIGHSCORE",
        "https://ragdollcrash.example/store", "https://ragdollcrash.example/invite",
        10, 20);

    public bool IsOnline => Server.Length > 0;

    /// <summary>The full address of a route on the backend (only meaningful when <see cref="IsOnline"/>).</summary>
    public string Url(string route) => Server + route;

    internal static bool IsBoardName(string name) =>
        name.Length is >= 1 and <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
