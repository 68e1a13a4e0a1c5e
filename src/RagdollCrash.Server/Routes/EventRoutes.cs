/*
 * Takes batches of analytics events over POST /events and passes them to the store. The handler
 * reads the body under a size cap, checks the events in order and stores them only after the last
 * one has passed, so one bad event refuses the whole batch. The answer is 202 with the number
 * accepted.
 */
using System.Text.Json;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Routes;

public static class EventRoutes
{
    public const int MaxEvents = 100, MaxBodyBytes = 64 * 1024, MaxNameLength = 100;

    /// <param name="Params">A JSON object of the event's parameters, if it has any.</param>
    /// <param name="Time">When it happened on the player's machine, ISO 8601.</param>
    public sealed record EventBody(string Name, JsonElement? Params = null, DateTimeOffset? Time = null);

    public static void Map(WebApplication app)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RagdollCrash.Server.Events");

        app.MapPost("/events", async (HttpRequest request, IGameStore store, CancellationToken ct) =>
        {
            var body = await RequestBody.ReadAsync<List<EventBody>>(request, MaxBodyBytes, ct);
            if (body.Error is not null) return body.Error;
            var batch = body.Value!;
            if (batch.Count > MaxEvents) return ApiError.BadRequest($"a batch holds at most {MaxEvents} events, this one {batch.Count}");

            // Taken once, so the events of a batch share one receipt time; e.Time is passed on as
            // the sender gave it.
            var received = DateTimeOffset.UtcNow;
            var events = new List<AnalyticsEvent>(batch.Count);
            for (int i = 0; i < batch.Count; i++)
            {
                var e = batch[i];
                // A null inside the JSON array can arrive as a null element whatever the declared
                // type says, so this must come before e.Name is read.
                if (e is null) return ApiError.BadRequest($"[{i}]: an event is an object");
                if (e.Name.Length is 0 or > MaxNameLength || e.Name.Any(char.IsControl))
                    return ApiError.BadRequest($"[{i}].name: 1 to {MaxNameLength} printable characters");
                if (e.Params is { } p && p.ValueKind != JsonValueKind.Object)
                    return ApiError.BadRequest($"[{i}].params: an object of the event's parameters");
                events.Add(new AnalyticsEvent(e.Name, e.Params?.GetRawText(), e.Time, received));
            }

            // An empty list passes the checks too: it reaches the store with no events and is
            // answered with accepted = 0.
            await store.AddEventsAsync(events, ct);
            logger.LogDebug("Stored {Count} events", events.Count);
            return Results.Json(new { accepted = events.Count }, statusCode: StatusCodes.Status202Accepted);
        }).LimitedAs(RequestLimits.Events);
    }
}
