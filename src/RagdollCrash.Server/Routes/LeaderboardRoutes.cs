using System.Globalization;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;
using RagdollCrash.Server.Values;

namespace RagdollCrash.Server.Routes;

public static class LeaderboardRoutes
{
    public const int DefaultTop = 10, MaxTop = 100, MaxBodyBytes = 1024;

    public sealed record ScoreBody(string PlayerId, long Score);

    public static void Map(WebApplication app, ServedValues values)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RagdollCrash.Server.Leaderboards");

        app.MapPost("/leaderboards/{board}/scores", async (string board, HttpRequest request, IGameStore store, CancellationToken ct) =>
        {
            if (Unknown(board, values) is { } refusal) return refusal;

            string? token = Tokens.FromHeader(request);
            string? owner = token is null ? null : await store.FindPlayerByTokenHashAsync(Tokens.Hash(token), ct);
            if (owner is null)
            {
                request.HttpContext.Response.Headers.WWWAuthenticate = token is null ? "Bearer" : "Bearer error=\"invalid_token\"";
                return ApiError.Of(StatusCodes.Status401Unauthorized,
                    token is null ? "an Authorization: Bearer token is required" : "the token belongs to no player");
            }

            var body = await RequestBody.ReadAsync<ScoreBody>(request, MaxBodyBytes, ct);
            if (body.Error is not null) return body.Error;
            var (playerId, score) = body.Value!;
            if (!Tokens.IsPlayerId(playerId)) return ApiError.BadRequest("playerId: the id given at registration, 32 hex digits");
            if (playerId != owner)
            {
                logger.LogInformation("Refused a score on {Board} for player {PlayerId} sent with the token of {Owner}", board, playerId, owner);
                return ApiError.Of(StatusCodes.Status403Forbidden, "the token does not belong to this player id");
            }
            if (score < 0) return ApiError.BadRequest("score: a score is 0 or more");
            long ceiling = values.Boards[board].Limit;
            if (score > ceiling)
            {
                logger.LogInformation("Refused {Score} on {Board} from player {PlayerId}: above the ceiling {Ceiling}", score, board, playerId, ceiling);
                return ApiError.Of(StatusCodes.Status422UnprocessableEntity, $"score: {score} is above what this board accepts");
            }

            var result = await store.SubmitScoreAsync(board, playerId, score, DateTimeOffset.UtcNow, ct);
            logger.LogDebug("Player {PlayerId} sent {Score} to {Board}: best {Best}, rank {Rank}", playerId, score, board, result.Best, result.Rank);
            return Results.Json(new { board, playerId, best = result.Best, rank = result.Rank, improved = result.Improved });
        });

        app.MapGet("/leaderboards/{board}", async (string board, string? top, string? player, IGameStore store, CancellationToken ct) =>
        {
            if (Unknown(board, values) is { } refusal) return refusal;
            int count = DefaultTop;
            if (top is not null && (!int.TryParse(top, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count is < 1 or > MaxTop))
                return ApiError.BadRequest($"top: a whole number from 1 to {MaxTop}");
            if (player is not null && !Tokens.IsPlayerId(player)) return ApiError.BadRequest("player: the id given at registration, 32 hex digits");

            var rows = await store.TopAsync(board, count, ct);
            long players = await store.CountPlayersAsync(board, ct);
            if (player is null) return Results.Json(new { board, players, rows });
            var own = await store.FindRankAsync(board, player, ct);
            return Results.Json(new { board, players, rows, player = own });
        });
    }

    static IResult? Unknown(string board, ServedValues values)
    {
        if (!BoardName.IsWellFormed(board)) return ApiError.BadRequest("board: 1 to 32 letters, digits, '_' or '-'");
        if (!values.Boards.ContainsKey(board)) return ApiError.Of(StatusCodes.Status404NotFound, $"there is no board '{board}'");
        return null;
    }
}
