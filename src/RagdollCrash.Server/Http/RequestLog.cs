using Microsoft.AspNetCore.HttpLogging;

namespace RagdollCrash.Server.Http;

/// <summary>
/// One log line per request from the framework's request logging: method, path, route, status and time
/// taken, and the player when the request names one by its token. No header is logged, so neither is
/// the token; nor is the query or any body.
/// </summary>
public sealed class RequestLog : IHttpLoggingInterceptor
{
    public const string Category = "Microsoft.AspNetCore.HttpLogging.HttpLoggingMiddleware";

    const string PlayerKey = "RagdollCrash.PlayerId";

    /// <summary>Names the request's player in its log line; an id only, never the token it came from.</summary>
    public static void SetPlayer(HttpContext context, string playerId) => context.Items[PlayerKey] = playerId;

    public static void Add(WebApplicationBuilder builder)
    {
        builder.Services.AddHttpLogging(o =>
        {
            o.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath
                | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            // The request and its answer in one entry rather than two.
            o.CombineLogs = true;
        });
        builder.Services.AddHttpLoggingInterceptor<RequestLog>();
        // Shown at Information, over the framework's own Warning: unless the configuration sets this
        // category's level, or a Default above Information (a bench under load wants no line a request).
        var config = builder.Configuration.GetSection("Logging:LogLevel");
        var level = config.GetValue<LogLevel?>(Category)
            ?? (config.GetValue<LogLevel?>("Default") is { } given && given > LogLevel.Information ? given : LogLevel.Information);
        builder.Logging.AddFilter(Category, level);
    }

    public ValueTask OnRequestAsync(HttpLoggingInterceptorContext logContext) => ValueTask.CompletedTask;

    public ValueTask OnResponseAsync(HttpLoggingInterceptorContext logContext)
    {
        var http = logContext.HttpContext;
        if (http.GetEndpoint() is RouteEndpoint route) logContext.AddParameter("Route", route.RoutePattern.RawText ?? "");
        if (http.Items[PlayerKey] is string player) logContext.AddParameter("PlayerId", player);
        return ValueTask.CompletedTask;
    }
}
