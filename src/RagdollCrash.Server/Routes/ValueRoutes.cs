using RagdollCrash.Server.Http;
using RagdollCrash.Server.Values;

namespace RagdollCrash.Server.Routes;

/// <summary>The pages the game reads at start: the connectivity probe, the configuration file, the settings, the country.</summary>
public static class ValueRoutes
{
    public static void Map(WebApplication app, ServedValues values)
    {
        var lookup = new CountryLookup(values.Country);

        // Deliberately touches nothing else: the game asks it only to learn whether it is online.
        app.MapGet("/health", () => Results.Json(new { status = "ok" }));

        app.MapGet("/config.json", () => Results.Json(values.Config));

        app.MapGet("/settings", () => Results.Json(values.Settings));

        app.MapGet("/country", (HttpContext http) =>
        {
            var address = http.Connection.RemoteIpAddress;
            if (address is { IsIPv4MappedToIPv6: true }) address = address.MapToIPv4();
            return Results.Json(new CountryAnswer
            {
                Ip = address?.ToString() ?? "",
                Country = lookup.CountryOf(address),
            });
        });
    }

    /// <summary>The lookup answer, every member a string as the game's reader expects; only the country is known here.</summary>
    public sealed record CountryAnswer
    {
        public string Ip { get; init; } = "";
        public string Hostname { get; init; } = "";
        public string City { get; init; } = "";
        public string Region { get; init; } = "";
        public string Country { get; init; } = "";
        public string Loc { get; init; } = "";
        public string Org { get; init; } = "";
        public string Timezone { get; init; } = "";
        public string Readme { get; init; } = "";
    }
}
