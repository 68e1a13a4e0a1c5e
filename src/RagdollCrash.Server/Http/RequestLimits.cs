using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using RagdollCrash.Server.Values;

namespace RagdollCrash.Server.Http;

/// <summary>
/// The framework's rate limiter on the routes that write: each request to one counts against its client
/// address and, when it carries a bearer token, against that token; past either limit it is refused with
/// 429, <c>Retry-After</c> and a problem document. The limits come from <c>server.json</c>.
/// </summary>
public static class RequestLimits
{
    /// <summary>Marks a route as limited; the name picks its limits.</summary>
    public sealed record Limited(string Route);

    public const string Players = "players", Events = "events", Runs = "runs", Levels = "levels", Ratings = "ratings";

    public static TBuilder LimitedAs<TBuilder>(this TBuilder endpoint, string route) where TBuilder : IEndpointConventionBuilder =>
        endpoint.WithMetadata(new Limited(route));

    /// <summary>What a caller's requests are counted under: its address, or for IPv6 its /64 network,
    /// which one machine is commonly given whole (so that it cannot take a fresh address per request).</summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address is null) return "";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <param name="served">The limits, read when the server first takes a request (after server.json is loaded).</param>
    public static void Add(IServiceCollection services, Func<RateLimits> served)
    {
        services.AddRateLimiter(o => Configure(o, served()));
    }

    static void Configure(RateLimiterOptions o, RateLimits limits)
    {
        var routes = new Dictionary<string, RouteLimits>(StringComparer.Ordinal)
        {
            [Players] = limits.Players.Or(RateLimits.Shipped.Players),
            [Events] = limits.Events.Or(RateLimits.Shipped.Events),
            [Runs] = limits.Runs.Or(RateLimits.Shipped.Runs),
            [Levels] = limits.Levels.Or(RateLimits.Shipped.Levels),
            [Ratings] = limits.Ratings.Or(RateLimits.Shipped.Ratings),
        };
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // The token first: a player past its own limit is refused before the request counts against its
        // address, so that it does not spend the requests of the others behind the same address.
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, (string, string)>(c =>
                // Counted by the token's hash: the limiter's keys are no place for a secret.
                Partition(c, routes, r => r.PerToken, Tokens.FromHeader(c.Request) is { } token ? Tokens.Hash(token) : null)),
            PartitionedRateLimiter.Create<HttpContext, (string, string)>(c =>
                Partition(c, routes, r => r.PerAddress, AddressKey(c.Connection.RemoteIpAddress))));
        o.OnRejected = async (context, ct) =>
        {
            int seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after)
                ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
            context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            var problems = context.HttpContext.RequestServices.GetRequiredService<IProblemDetailsService>();
            await problems.WriteAsync(new ProblemDetailsContext
            {
                HttpContext = context.HttpContext,
                ProblemDetails =
                {
                    Status = StatusCodes.Status429TooManyRequests,
                    Title = "Too many requests",
                    Detail = $"try again in {seconds} s",
                },
            });
        };
    }

    static RateLimitPartition<(string, string)> Partition(HttpContext c, Dictionary<string, RouteLimits> routes, Func<RouteLimits, RateLimit?> which, string? key)
    {
        if (c.GetEndpoint()?.Metadata.GetMetadata<Limited>() is not { } limited || key is null
            || !routes.TryGetValue(limited.Route, out var route) || which(route) is not { } limit)
            return RateLimitPartition.GetNoLimiter(("", ""));
        return RateLimitPartition.GetFixedWindowLimiter((limited.Route, key), _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = limit.Permits,
            Window = TimeSpan.FromSeconds(limit.WindowSeconds),
            QueueLimit = 0,
        });
    }
}
