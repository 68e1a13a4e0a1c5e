/*
 * Publishes, lists, rates and ranks levels made by players, with the content hash tying the routes
 * together. Publishing runs from cheap steps to costly ones: token, size, decoding, map format,
 * lookup of a kept copy, trial, and only then the store. The two POST routes settle who the caller
 * is before anything else, while the GET routes need no token. Routes with a hash in their path
 * check its form before they look up the level.
 */
using System.Globalization;
using System.Text;
using RagdollCrash.Game.Level;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Routes;

/// <summary>
/// Levels that players share. <c>POST /levels</c> (the author's bearer token, the level file as the body)
/// reads it with the game's own reader and limits, plays one launch on it headless and keeps it under
/// its content hash: 201 with the hash, or 200 with it when the same level is kept already.
/// <c>GET /levels?order=newest|players|rated&amp;offset=&amp;count=</c> lists them, <c>GET /levels/{hash}</c>
/// gives the file, <c>POST /levels/{hash}/rating</c> (token, <c>{"stars": 1..5}</c>) rates it, a second
/// rating of a player's taking the place of the first; <c>GET /levels/{hash}/leaderboard</c> is its own
/// board of verified runs, with the best run's id to watch.
/// </summary>
public static class LevelRoutes
{
    public const int DefaultCount = 20, MaxCount = 50;
    public const string LevelType = "application/json";

    public sealed record Rating(int Stars);

    public static void Map(WebApplication app)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RagdollCrash.Server.Levels");
        // Made once and shared by the publishes: a LevelTrials per request would have its own
        // slots and its own set of levels in hand, and so would limit nothing. Its constructor
        // throws on a bad Levels setting, which therefore shows while the routes are mapped and
        // not at the first publish.
        var trials = new LevelTrials(app.Configuration, logger, app.Lifetime.ApplicationStopping);

        app.MapPost("/levels", async (HttpRequest request, IGameStore store, CancellationToken ct) =>
        {
            // Comes before the body is read, so a caller without a valid token is refused before
            // the file is taken in. A null owner always comes with a refusal, hence the ! below.
            var (owner, refusal) = await Tokens.OwnerAsync(request, store, ct);
            if (owner is null) return refusal!;
            var (bytes, tooLarge) = await RequestBody.ReadBytesAsync(request, LevelLimits.MaxFileBytes, ct);
            if (tooLarge is not null)
                return ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"level: size: more than the {LevelLimits.MaxFileBytes} bytes a map file may take");
            string text;
            // The default decoder would put U+FFFD in place of bad bytes and let a damaged file go
            // on; this one throws, and the caller gets a 400.
            try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
            catch (DecoderFallbackException) { return ApiError.BadRequest("level: not UTF-8 text, not a map file"); }

            UserLevel level;
            // Text that decodes but breaks the map format is a 422, and the reader's message goes
            // to the caller as it stands.
            try { level = UserLevel.Read(text, "level"); }
            catch (MapFormatException e)
            {
                logger.LogInformation("Refused a level of {Bytes} bytes from player {PlayerId}: {Reason}", bytes.Length, owner, e.Message);
                return ApiError.Of(StatusCodes.Status422UnprocessableEntity, e.Message);
            }
            // Spares a kept level a second trial. Nothing is written, so publishing it again does
            // not change its author.
            if (await store.FindLevelAsync(level.Hash, ct) is not null)
                return Results.Json(new { hash = level.Hash, published = false }, statusCode: StatusCodes.Status200OK);

            // Both values are null when the level passed. A busy answer (409 or 503) says nothing
            // about the level and leaves problem null, so it must be returned first, or an untried
            // level would be stored.
            var (problem, busy) = await trials.TryAsync(level, ct);
            if (busy is not null) return busy;
            if (problem is not null)
            {
                logger.LogInformation("Refused level {Hash} from player {PlayerId}: {Reason}", level.Hash, owner, problem);
                return ApiError.Of(StatusCodes.Status422UnprocessableEntity, $"level: {problem}");
            }
            // Can still find the level kept: another publish may have finished after the lookup
            // above and before this one's trial began. The answer is then 200 with published =
            // false, as for the early exit.
            bool added = await store.AddLevelAsync(level.Hash, level.Map.name, owner, level.Text, DateTimeOffset.UtcNow, ct);
            if (added) logger.LogInformation("Player {PlayerId} published level {Hash} ({Bytes} bytes)", owner, level.Hash, level.Text.Length);
            return Results.Json(new { hash = level.Hash, published = added }, statusCode: added ? StatusCodes.Status201Created : StatusCodes.Status200OK);
        }).LimitedAs(RequestLimits.Levels);

        app.MapGet("/levels", async (string? order, string? offset, string? count, IGameStore store, CancellationToken ct) =>
        {
            order ??= LevelOrder.Newest;
            if (!LevelOrder.All.Contains(order)) return ApiError.BadRequest($"order: one of {string.Join(", ", LevelOrder.All)}");
            int from = 0, take = DefaultCount;
            // There is no upper bound but int itself: 2147483647 parses, while 2147483648
            // overflows and is refused like "-1".
            if (offset is not null && !int.TryParse(offset, NumberStyles.None, CultureInfo.InvariantCulture, out from))
                return ApiError.BadRequest("offset: a whole number, 0 or more");
            if (count is not null && (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out take) || take is < 1 or > MaxCount))
                return ApiError.BadRequest($"count: a whole number from 1 to {MaxCount}");
            var rows = await store.ListLevelsAsync(order, from, take, ct);
            // Counts the levels kept, not those on this page, so a client can tell where the list
            // ends: with a total of 45 and a count of 20, offset 40 asks for the last 5.
            long total = await store.CountLevelsAsync(ct);
            return Results.Json(new
            {
                order,
                offset = from,
                total,
                levels = rows.Select(l => new { hash = l.Hash, name = l.Name, author = l.AuthorId, publishedAt = l.PublishedAt, players = l.Players, rating = l.Rating, ratings = l.RatingCount, size = l.Size }),
            });
        });

        app.MapGet("/levels/{hash}", async (string hash, IGameStore store, CancellationToken ct) =>
        {
            if (!UserLevel.IsHash(hash)) return BadHash();
            var body = await store.LevelBodyAsync(hash, ct);
            // The stored text is sent as it is, not serialized again.
            return body is null ? NoLevel(hash) : Results.Text(body, LevelType, Encoding.UTF8);
        });

        app.MapPost("/levels/{hash}/rating", async (string hash, HttpRequest request, IGameStore store, CancellationToken ct) =>
        {
            var (owner, refusal) = await Tokens.OwnerAsync(request, store, ct);
            if (owner is null) return refusal!;
            if (!UserLevel.IsHash(hash)) return BadHash();
            var (rating, error) = await RequestBody.ReadAsync<Rating>(request, 1024, ct);
            if (error is not null) return error;
            // Once error is null the body was read, so rating is not null here.
            if (rating!.Stars is < 1 or > 5) return ApiError.BadRequest("stars: a whole number from 1 to 5");
            // No lookup is needed first, since a null result stands for an unknown level. In the
            // answer, rating and ratings are the level's figures and stars repeats the caller's
            // vote.
            var level = await store.RateLevelAsync(hash, owner, rating.Stars, DateTimeOffset.UtcNow, ct);
            return level is null ? NoLevel(hash) : Results.Json(new { hash, rating = level.Rating, ratings = level.RatingCount, stars = rating.Stars });
        }).LimitedAs(RequestLimits.Ratings);

        app.MapGet("/levels/{hash}/leaderboard", async (string hash, string? top, IGameStore store, CancellationToken ct) =>
        {
            if (!UserLevel.IsHash(hash)) return BadHash();
            // Without this an unknown hash would look like a published level that nobody has
            // played yet.
            if (await store.FindLevelAsync(hash, ct) is null) return NoLevel(hash);
            int count = LeaderboardRoutes.DefaultTop;
            if (top is not null && (!int.TryParse(top, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count is < 1 or > LeaderboardRoutes.MaxTop))
                return ApiError.BadRequest($"top: a whole number from 1 to {LeaderboardRoutes.MaxTop}");
            string board = LevelBoard.Of(hash), key = BoardSeason.Key(board, BoardSeason.Current);
            var rows = await store.TopAsync(key, count, ct);
            long players = await store.CountPlayersAsync(key, ct);
            // The first row's run is taken when it has an id; with no rows, or a first row without
            // one, the store is asked instead. That query goes by the board and the current rules,
            // not by the season's key.
            return Results.Json(new { board, players, rows, bestRun = rows.FirstOrDefault()?.RunId ?? await store.BestRunIdAsync(board, BoardSeason.CurrentRules, ct) });
        });
    }

    static IResult BadHash() => ApiError.BadRequest($"hash: a level's hash, {UserLevel.HashLength} hex digits");

    static IResult NoLevel(string hash) => ApiError.Of(StatusCodes.Status404NotFound, $"there is no level '{hash}'");
}
