using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Routes;

public static class PlayerRoutes
{
    public static void Map(WebApplication app)
    {
        // Nothing is asked of the caller: the game keeps the id and the token in its saved progress,
        // and the token is shown this once.
        app.MapPost("/players", async (HttpContext context, IGameStore store, ILoggerFactory logs, CancellationToken ct) =>
        {
            string id = Tokens.NewPlayerId(), token = Tokens.NewToken();
            RequestLog.SetPlayer(context, id);
            await store.AddPlayerAsync(id, Tokens.Hash(token), DateTimeOffset.UtcNow, ct);
            logs.CreateLogger("RagdollCrash.Server.Players").LogDebug("Registered player {PlayerId}", id);
            return Results.Json(new { id, token }, statusCode: StatusCodes.Status201Created);
        }).LimitedAs(RequestLimits.Players);
    }
}
