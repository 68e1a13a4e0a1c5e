/*
 * Serves the score boards for reading: the top rows, a named player's standing and the seasons a
 * board has. Both GET routes first pass the board name to Unknown, which returns the refusal to
 * send or null to go on. The board route then joins board and season into one key for its store
 * queries. No route here writes a score.
 */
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

        // The current season unless another is named (?season=1-3fa2c9d1); rows of a map's board name
        // their run (runId), whose recording anyone may watch at GET /runs/{id}/recording.
        app.MapGet("/leaderboards/{board}", async (string board, string? top, string? player, string? season, IGameStore store, CancellationToken ct) =>
        {
            if (Unknown(board, values) is { } refusal) return refusal;
            if (season is not null && !BoardSeason.IsWellFormed(season)) return ApiError.BadRequest("season: a season's name, as the board's seasons list gives it");
            season ??= BoardSeason.Current;
            int count = DefaultTop;
            // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail to parse, while 0
            // and 101 parse but miss the range. Without top the test stops at its first half and
            // count stays 10.
            if (top is not null && (!int.TryParse(top, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count is < 1 or > MaxTop))
                return ApiError.BadRequest($"top: a whole number from 1 to {MaxTop}");
            if (player is not null && !Tokens.IsPlayerId(player)) return ApiError.BadRequest("player: the id given at registration, 32 hex digits");

            // The rows, the player count and the rank must use this same key, or they would
            // describe different seasons.
            string key = BoardSeason.Key(board, season);
            var rows = await store.TopAsync(key, count, ct);
            long players = await store.CountPlayersAsync(key, ct);
            bool current = season == BoardSeason.Current;
            // The player member is in the answer only when the query named a player.
            if (player is null) return Results.Json(new { board, season, current, players, rows });
            var own = await store.FindRankAsync(key, player, ct);
            return Results.Json(new { board, season, current, players, rows, player = own });
        });

        app.MapGet("/leaderboards/{board}/seasons", async (string board, IGameStore store, CancellationToken ct) =>
        {
            if (Unknown(board, values) is { } refusal) return refusal;
            var seasons = await store.SeasonsAsync(board, ct);
            // Names sort as text, not by number: one starting "10-" comes before one starting
            // "2-".
            return Results.Json(new { board, current = BoardSeason.Current, seasons = seasons.Order(StringComparer.Ordinal) });
        });
    }

    /// <summary>A board listed in the served values, or one of its maps' boards (<c>HIGHSCORE-map3</c>).</summary>
    static IResult? Unknown(string board, ServedValues values)
    {
        // "HIGHSCORE-map3" splits into the board HIGHSCORE and the map 3, and the checks below
        // look at HIGHSCORE; a name that does not parse is checked whole.
        var perMap = MapBoard.Parse(board);
        string listed = perMap?.Board ?? board;
        if (!BoardName.IsWellFormed(listed)) return ApiError.BadRequest("board: 1 to 32 letters, digits, '_' or '-'");
        // For a plain board perMap is null, and comparing null with >= gives false, so only the
        // name decides. A map number equal to MapCatalogue.Count is already refused.
        if (!values.Boards.ContainsKey(listed) || perMap?.Map >= MapCatalogue.Count)
            return ApiError.Of(StatusCodes.Status404NotFound, $"there is no board '{board}'");
        return null;
    }
}
