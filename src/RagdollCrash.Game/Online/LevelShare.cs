using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Web;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The game's side of shared levels: publish a level with the player's token, list, download (kept in
/// the data folder, read by the game's own reader first: a level the reader refuses is not kept), rate,
/// and fetch a level's best run to watch. Every call answers with its value or a clear error, never
/// throws for the network or the backend's answer. The token goes into the Authorization header only.
/// </summary>
public sealed class LevelShare : IDisposable
{
    readonly HttpClient client;
    readonly string server;
    readonly Func<Task<string?>>? signIn;

    /// <param name="server">The backend's address (http or https).</param>
    /// <param name="signIn">Where a player with no token gets one: in the game, its sign-in
    /// (<see cref="LeaderBoardAndroid.TokenAsync"/>), the one that registers. Without it (the command
    /// line, where no game runs) this registers the player itself.</param>
    public LevelShare(string server, Func<Task<string?>>? signIn = null)
    {
        this.server = server.TrimEnd('/');
        this.signIn = signIn;
        var handler = new SocketsHttpHandler { ConnectTimeout = HttpWebTransport.ConnectTimeout, AllowAutoRedirect = false };
        // A level is at most LevelLimits.MaxFileBytes; a recording at most what the server takes.
        client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30), MaxResponseContentBufferSize = 8 * 1024 * 1024 };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("RagdollCrash/1");
    }

    /// <summary>How the reason begins when the backend was not reached at all (no answer came).</summary>
    public const string Offline = "offline: ";

    /// <summary>A call's value, or why there is none.</summary>
    public readonly record struct Answer<T>(T? Value, string? Error)
    {
        public bool Ok => Error is null;
    }

    /// <summary>The game's way to share levels, its players signed in by the game's own sign-in; null
    /// when the game plays offline.</summary>
    public static LevelShare? ForGame(Engine.Scene.Scene scene)
    {
        var online = OnlineServices.Of(scene);
        if (!online.IsOnline) return null;
        return new LevelShare(online.Settings.Server,
            () => scene.GetRegistered<LeaderBoardAndroid>() is { } signIn ? signIn.TokenAsync() : Task.FromResult<string?>(null));
    }

    /// <summary>The player's token from the saved progress (read on the caller's thread); when there is
    /// none, the game's sign-in's, or (with no game) registered with the backend first and kept in
    /// <paramref name="prefs"/>, saved.</summary>
    public async Task<Answer<string>> TokenAsync(Engine.Prefs.PreferenceStore prefs)
    {
        if (PlayerAccount.TokenIn(prefs) is { } token) return new(token, null);
        if (signIn is not null)
            return await signIn() is { Length: > 0 } given ? new(given, null) : new(null, "not signed in with the backend");
        var (text, error) = await SendAsync(HttpMethod.Post, "/players", null, null);
        if (error is not null) return new(null, error);
        return PlayerAccount.Keep(prefs, text) ? new(PlayerAccount.TokenIn(prefs)!, null) : new(null, "the answer is not an id and a token");
    }

    /// <summary>Publishes a level file: read here first, so that a file the game refuses is never sent.
    /// Answers the level's hash.</summary>
    public Task<Answer<string>> PublishFileAsync(string path, string token)
    {
        UserLevel level;
        try { level = UserLevel.ReadFile(path); }
        catch (MapFormatException e) { return Task.FromResult(new Answer<string>(null, e.Message)); }
        return PublishAsync(level, token);
    }

    /// <summary>Publishes a level made in the game (the editor's map): answers the level's hash.</summary>
    public Task<Answer<string>> PublishAsync(MapData map, string token)
    {
        UserLevel level;
        try { level = UserLevel.Read(System.Text.Json.JsonSerializer.Serialize(map, MapJsonContext.Default.MapData), "level"); }
        catch (MapFormatException e) { return Task.FromResult(new Answer<string>(null, e.Message)); }
        return PublishAsync(level, token);
    }

    public async Task<Answer<string>> PublishAsync(UserLevel level, string token)
    {
        var (text, error) = await SendAsync(HttpMethod.Post, "/levels", new StringContent(level.Text, Encoding.UTF8, "application/json"), token);
        if (error is not null) return new(null, error);
        var answer = DataReader.TryRead(text, "publish answer", LevelJsonContext.Default.LevelHashAnswer, out var why);
        if (answer?.hash != level.Hash) return new(null, $"the backend answered no hash of this level ({why ?? answer?.hash ?? "none"})");
        return new(level.Hash, null);
    }

    /// <param name="order">"newest", "players" or "rated".</param>
    public async Task<Answer<LevelListAnswer>> ListAsync(string order, int offset = 0, int count = 20)
    {
        var (text, error) = await SendAsync(HttpMethod.Get, $"/levels?order={Uri.EscapeDataString(order)}&offset={offset}&count={count}", null, null);
        if (error is not null) return new(null, error);
        var list = DataReader.TryRead(text, "level list", LevelJsonContext.Default.LevelListAnswer, out var why);
        if (list is null) return new(null, why);
        // An entry with a name the game would not take or a hash not of the form is left out.
        list = list with { levels = list.levels.Where(l => UserLevel.IsHash(l.hash) && l.name is not null && LevelLimits.NameProblem(l.name) is null).ToList() };
        return new(list, null);
    }

    /// <summary>Fetches a level to look at (its picture) without keeping it: read by the game's reader,
    /// its hash the one asked for.</summary>
    public async Task<Answer<UserLevel>> FetchAsync(string hash)
    {
        if (!UserLevel.IsHash(hash)) return new(null, $"'{hash}' is not a level's hash");
        var (text, error) = await SendAsync(HttpMethod.Get, $"/levels/{hash}", null, null);
        if (error is not null) return new(null, error);
        UserLevel level;
        try { level = UserLevel.Read(text!, $"level {hash}"); }
        catch (MapFormatException e) { return new(null, e.Message); }
        if (level.Hash != hash) return new(null, $"level {hash}: the backend sent another level ({level.Hash})");
        return new(level, null);
    }

    /// <summary>Downloads a level and keeps it in <paramref name="library"/> once the game's reader has
    /// taken it and its hash is the one asked for; answers the level.</summary>
    public async Task<Answer<UserLevel>> DownloadAsync(string hash, LevelLibrary library)
    {
        var got = await FetchAsync(hash);
        if (got.Value is not { } level) return got;
        try { library.Keep(level); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(null, $"level {hash}: not kept ({e.Message})"); }
        return got;
    }

    /// <summary>Rates a level 1 to 5; answers its new mean rating.</summary>
    public async Task<Answer<double?>> RateAsync(string hash, int stars, string token)
    {
        if (!UserLevel.IsHash(hash)) return new(null, $"'{hash}' is not a level's hash");
        var (text, error) = await SendAsync(HttpMethod.Post, $"/levels/{hash}/rating", new StringContent($"{{\"stars\":{stars}}}", Encoding.UTF8, "application/json"), token);
        if (error is not null) return new(null, error);
        return new(DataReader.TryRead(text, "rating answer", LevelJsonContext.Default.LevelHashAnswer, out _)?.rating, null);
    }

    /// <summary>The recording of the level's best verified run; null (with no error) when it has none.</summary>
    public async Task<Answer<byte[]>> BestRunAsync(string hash)
    {
        if (!UserLevel.IsHash(hash)) return new(null, $"'{hash}' is not a level's hash");
        var (text, error) = await SendAsync(HttpMethod.Get, $"/levels/{hash}/leaderboard", null, null);
        if (error is not null) return new(null, error);
        var board = DataReader.TryRead(text, "level board", LevelJsonContext.Default.LevelHashAnswer, out var why);
        if (board is null) return new(null, why);
        if (board.bestRun is not { ValueKind: System.Text.Json.JsonValueKind.String } id || !PlayerAccount.IsId(id.GetString())) return new(null, null);
        try
        {
            using var response = await client.GetAsync($"{server}/runs/{id.GetString()}/recording");
            if (!response.IsSuccessStatusCode) return new(null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return new(await response.Content.ReadAsByteArrayAsync(), null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException) { return new(null, e.Message); }
    }

    async Task<(string? Text, string? Error)> SendAsync(HttpMethod method, string path, HttpContent? content, string? token)
    {
        if (!HttpWebTransport.IsWebAddress(server)) return (null, Offline + "no backend is set");
        try
        {
            using var request = new HttpRequestMessage(method, server + path) { Content = content };
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await client.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            if (response.IsSuccessStatusCode) return (text, null);
            // Past the backend's rate limit: when to come back is in the header.
            if (response.StatusCode == System.Net.HttpStatusCode.TooManyRequests)
                return (null, response.Headers.RetryAfter?.Delta is { } after
                    ? $"too many requests: try again in {Math.Ceiling(after.TotalSeconds):0} s"
                    : "too many requests: try again later");
            // The backend's refusals are { "error": "why" }: the why is the message.
            var refusal = DataReader.TryRead(text, "answer", LevelJsonContext.Default.LevelHashAnswer, out _)?.error;
            return (null, refusal ?? $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidOperationException)
        {
            return (null, Offline + e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
