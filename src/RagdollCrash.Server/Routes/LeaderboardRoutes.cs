using System.Globalization;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;
using RagdollCrash.Server.Values;

namespace RagdollCrash.Server.Routes;

public static class LeaderboardRoutes
{
    public const int DefaultTop = 10, MaxTop = 100;

    public const string BareScoreRefusal =
        "a bare score is not taken: send the run's recording to POST /runs, and the server plays it again and ranks the score it sees";

    public static void Map(WebApplication app, ServedValues values)
    {
        // A bare number is whatever the sender typed: the boards take only runs the server played itself.
        app.MapPost("/leaderboards/{board}/scores", () => ApiError.Of(StatusCodes.Status410Gone, BareScoreRefusal));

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

    /// <summary>A board listed in the served values, or one of its maps' boards (<c>HIGHSCORE-map3</c>).</summary>
    static IResult? Unknown(string board, ServedValues values)
    {
        var perMap = MapBoard.Parse(board);
        string listed = perMap?.Board ?? board;
        if (!BoardName.IsWellFormed(listed)) return ApiError.BadRequest("board: 1 to 32 letters, digits, '_' or '-'");
        if (!values.Boards.ContainsKey(listed) || perMap?.Map >= MapCatalogue.Count)
            return ApiError.Of(StatusCodes.Status404NotFound, $"there is no board '{board}'");
        return null;
    }
}
