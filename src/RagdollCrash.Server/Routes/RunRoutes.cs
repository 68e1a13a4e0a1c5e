using System.Globalization;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;
using RagdollCrash.Server.Values;
using RagdollCrash.Server.Verification;

namespace RagdollCrash.Server.Routes;

/// <summary>
/// Runs submitted as their recordings: the server plays each again on a worker and ranks the score it
/// saw. <c>POST /runs[?board=B][&amp;score=N]</c> with the recording as the body and the player's bearer
/// token answers 202 at once; <c>GET /runs/{id}</c> follows it to verified (with its rank) or refused
/// (with why); <c>GET /runs/{id}/recording</c> gives the file back, for anyone to watch.
/// </summary>
public static class RunRoutes
{
    public const string DefaultBoard = "HIGHSCORE";
    public const string RecordingType = "application/octet-stream";
    /// <summary>How many of a player's own runs <c>GET /players/me/runs</c> lists.</summary>
    public const int MaxOwnRuns = 50;

    public static void Map(WebApplication app, ServedValues values, VerificationSettings settings, IRunQueue queue)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RagdollCrash.Server.Runs");

        app.MapPost("/runs", async (HttpRequest request, string? board, string? score, IGameStore store, CancellationToken ct) =>
        {
            var (owner, refusal) = await Tokens.OwnerAsync(request, store, ct);
            if (owner is null) return refusal!;
            board ??= DefaultBoard;
            if (!BoardName.IsWellFormed(board)) return ApiError.BadRequest("board: 1 to 32 letters, digits, '_' or '-'");
            if (!values.Boards.ContainsKey(board)) return ApiError.Of(StatusCodes.Status404NotFound, $"there is no board '{board}'");
            long? claimed = null;
            if (score is not null)
            {
                if (!long.TryParse(score, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                    return ApiError.BadRequest("score: the score the game saw, a whole number, 0 or more");
                claimed = n;
            }
            if (request.ContentType is { } type && !type.StartsWith(RecordingType, StringComparison.OrdinalIgnoreCase))
                return ApiError.Of(StatusCodes.Status415UnsupportedMediaType, $"the body is a run's recording, sent as {RecordingType}");

            var (bytes, tooLarge) = await RequestBody.ReadBytesAsync(request, settings.MaxBytes, ct);
            if (tooLarge is not null)
                return ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"{RecordingCheck.Name}: more than the {settings.MaxBytes} bytes a run's recording takes");
            // The cheap checks at once, so that a file that is no run never waits in the queue.
            var check = RecordingCheck.Of(bytes, settings);
            if (check.Error is not null)
            {
                logger.LogInformation("Refused a recording of {Bytes} bytes from player {PlayerId}: {Reason}", bytes.Length, owner, check.Error);
                return ApiError.Of(check.Status, check.Error);
            }

            // A run on a player's level goes to that level's own board, and only a level kept here is played.
            if (check.Recording!.Level is { } level)
            {
                if (await store.FindLevelAsync(level, ct) is null)
                    return ApiError.Of(StatusCodes.Status422UnprocessableEntity, $"{RecordingCheck.Name}: line 1: level: the run was played on the level {level}, which is not published here");
                board = LevelBoard.Of(level);
            }

            string id = Tokens.NewPlayerId();
            await store.AddRunAsync(new NewRun(id, owner, board, claimed, bytes, DateTimeOffset.UtcNow), ct);
            queue.Announce(id);
            logger.LogDebug("Run {RunId} of player {PlayerId} pending on {Board}", id, owner, board);
            return Results.Json(new { id, status = RunStatus.Pending }, statusCode: StatusCodes.Status202Accepted);
        }).LimitedAs(RequestLimits.Runs);

        app.MapGet("/runs/{id}", async (string id, IGameStore store, CancellationToken ct) =>
        {
            if (!Tokens.IsPlayerId(id)) return ApiError.BadRequest("id: the id given when the run was submitted, 32 hex digits");
            var run = await store.FindRunAsync(id, ct);
            if (run is null) return ApiError.Of(StatusCodes.Status404NotFound, $"there is no run '{id}'");
            return Results.Json(new { id, status = run.Status, board = run.Board, map = run.Map, score = run.Score, rank = run.Rank, reason = run.Reason, season = run.Season });
        });

        // The caller's own runs, newest first: a player sees only theirs.
        app.MapGet("/players/me/runs", async (HttpRequest request, IGameStore store, CancellationToken ct) =>
        {
            var (owner, refusal) = await Tokens.OwnerAsync(request, store, ct);
            if (owner is null) return refusal!;
            var runs = await store.PlayerRunsAsync(owner, MaxOwnRuns, ct);
            return Results.Json(new
            {
                player = owner,
                season = BoardSeason.Current,
                runs = runs.Select(r => new { id = r.Id, status = r.Status, board = r.Board, map = r.Map, score = r.Score, rank = r.Rank, reason = r.Reason, season = r.Season, submittedAt = r.SubmittedAt }),
            });
        });

        app.MapGet("/runs/{id}/recording", async (string id, IGameStore store, CancellationToken ct) =>
        {
            if (!Tokens.IsPlayerId(id)) return ApiError.BadRequest("id: the id given when the run was submitted, 32 hex digits");
            var bytes = await store.RecordingAsync(id, ct);
            if (bytes is null) return ApiError.Of(StatusCodes.Status404NotFound, $"there is no run '{id}'");
            return Results.Bytes(bytes, RecordingType, fileDownloadName: $"{id}.rec");
        });
    }
}
