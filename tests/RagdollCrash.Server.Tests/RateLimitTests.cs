/*
 * Starts servers with small request limits in their served settings, uses the limits up, and
 * checks which request is the first to be refused. A request still inside its limit is recognised
 * by the status the route itself gives, often an error such as 400 or 404, and a refused one by
 * AssertLimitedAsync. Counts build up inside one server, so each test starts its own and the order
 * of its requests matters. The last two tests check which address a caller is counted under:
 * behind a proxy, and over IPv6.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Server.Tests;

/// <summary>The writing routes held to so many requests a caller in a window. The windows are an hour
/// long, so that the tests count requests and no window ends while one runs.</summary>
public class RateLimitTests
{
    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single ones stay as JSON.
    /// The limits text goes in unquoted and must itself be a JSON object: route "runs" gives {
    /// "rateLimits": { "runs": { ... } } }.
    /// </summary>
    static string Limits(string route, string limits) => $$"""{ "rateLimits": { "{{route}}": {{limits}} } }""";

    /// <summary>A refusal past the limit: 429, when to come back, and a problem document saying so.</summary>
    static async Task AssertLimitedAsync(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        // The header must occur exactly once. Its text is kept, as the problem's detail below has
        // to name the same number of seconds.
        var after = Assert.Single(response.Headers.GetValues("Retry-After"));
        // At least 1, so that a client is never told to come back at once, and at most the 3600
        // seconds of the window.
        Assert.InRange(int.Parse(after), 1, 3600);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var problem = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(429, problem.GetProperty("status").GetInt32());
        Assert.Equal($"try again in {after} s", problem.GetProperty("detail").GetString());
    }

    [Fact]
    public async Task Runs_are_counted_per_token_and_per_address_and_reading_is_not_limited()
    {
        // The address limit is one above the token limit, so that one player can spend its token's
        // permits and still leave the address a single permit for another player.
        await using var server = await RunningServer.StartAsync(servedValues: Limits("runs",
            """{ "perToken": { "permits": 2, "windowSeconds": 3600 }, "perAddress": { "permits": 3, "windowSeconds": 3600 } }"""));
        var (_, first) = await server.RegisterAsync();
        var (_, second) = await server.RegisterAsync();
        // Not a recording: refused by the route, but counted all the same.
        byte[] junk = "not a run\n"u8.ToArray();

        // Uses both permits of the first token, and two of the address's three.
        for (int i = 0; i < 2; i++)
        {
            using var taken = await server.SubmitRunAsync(first, junk);
            Assert.Equal(HttpStatusCode.BadRequest, taken.StatusCode);
        }
        using (var third = await server.SubmitRunAsync(first, junk)) await AssertLimitedAsync(third);

        // The refused request did not count against the address, which has one left: another player from it
        // gets that one, then the address is spent.
        using (var other = await server.SubmitRunAsync(second, junk)) Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
        // The second token has used only one of its two permits, so this refusal can come only
        // from the address: two requests of the first player and one of the second make three.
        using (var spent = await server.SubmitRunAsync(second, junk)) await AssertLimitedAsync(spent);

        // With token and address both spent, a 404 shows that the read got through to its route; a
        // limited one would be 429.
        using var read = await server.Client.GetAsync("/runs/0123456789abcdef0123456789abcdef");
        Assert.Equal(HttpStatusCode.NotFound, read.StatusCode);
        using var board = await server.Client.GetAsync("/leaderboards/HIGHSCORE");
        Assert.Equal(HttpStatusCode.OK, board.StatusCode);
    }

    /// <summary>Publishing and rating a level, each with a request the route refuses (a body that is no
    /// level, a level the server does not have) but counts all the same.</summary>
    [Theory]
    [InlineData("levels", "/levels", "not a level", HttpStatusCode.UnprocessableEntity)]
    [InlineData("ratings", "/levels/0123456789abcdef01234567/rating", """{"stars":3}""", HttpStatusCode.NotFound)]
    public async Task Publishing_and_rating_levels_are_counted_per_token_and_per_address(string route, string path, string body, HttpStatusCode taken)
    {
        // The same sums as for runs: two permits a token, three an address. The `taken` status is
        // what the route answers by itself, so it marks a request that was let through.
        await using var server = await RunningServer.StartAsync(servedValues: Limits(route,
            """{ "perToken": { "permits": 2, "windowSeconds": 3600 }, "perAddress": { "permits": 3, "windowSeconds": 3600 } }"""));
        var (_, first) = await server.RegisterAsync();
        var (_, second) = await server.RegisterAsync();
        // Builds a new message on each call, since an HttpRequestMessage can be sent only once.
        Task<HttpResponseMessage> Post(string token) => server.Client.SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
            Headers = { Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token) },
        });

        for (int i = 0; i < 2; i++)
        {
            using var response = await Post(first);
            Assert.Equal(taken, response.StatusCode);
        }
        // Refused for the token and not counted against the address; otherwise the other player's
        // first request below would be refused too.
        using (var third = await Post(first)) await AssertLimitedAsync(third);
        using (var other = await Post(second)) Assert.Equal(taken, other.StatusCode);
        using (var spent = await Post(second)) await AssertLimitedAsync(spent);

        // The list and a level's board stay open to read.
        using var list = await server.Client.GetAsync("/levels");
        Assert.Equal(HttpStatusCode.OK, list.StatusCode);
    }

    [Theory]
    [InlineData("players", "/players", "", HttpStatusCode.Created)]
    [InlineData("events", "/events", """[{"name":"app_open"}]""", HttpStatusCode.Accepted)]
    public async Task Registering_and_events_are_counted_per_address(string route, string path, string body, HttpStatusCode taken)
    {
        // These requests carry no token, so only the address can be counted.
        await using var server = await RunningServer.StartAsync(servedValues: Limits(route,
            """{ "perAddress": { "permits": 3, "windowSeconds": 3600 } }"""));
        // Posts to the path directly, without the RegisterAsync helper, so that these three are
        // the only requests counted before the fourth.
        for (int i = 0; i < 3; i++)
        {
            using var response = await server.Client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
            Assert.Equal(taken, response.StatusCode);
        }
        using var limited = await server.Client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        await AssertLimitedAsync(limited);
    }

    [Fact]
    public async Task The_shipped_limits_are_written_to_server_json_and_a_limit_left_out_keeps_its_default()
    {
        await using (var fresh = await RunningServer.StartAsync())
        {
            // Read from the data folder of a server started without settings of its own, so the
            // numbers are the ones it wrote itself.
            var written = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(fresh.DataDir, "server.json"))).RootElement.GetProperty("rateLimits");
            Assert.Equal(60, written.GetProperty("runs").GetProperty("perToken").GetProperty("permits").GetInt32());
            Assert.Equal(30, written.GetProperty("players").GetProperty("perAddress").GetProperty("permits").GetInt32());
            Assert.Equal(10, written.GetProperty("levels").GetProperty("perToken").GetProperty("permits").GetInt32());
            Assert.Equal(120, written.GetProperty("ratings").GetProperty("perToken").GetProperty("permits").GetInt32());
        }

        // Only the address limit given: the token limit stays the shipped 60 an hour, not none.
        await using var server = await RunningServer.StartAsync(servedValues: Limits("runs",
            """{ "perAddress": { "permits": 1000, "windowSeconds": 3600 } }"""));
        // The address may send 1000, so the refusal after 60 requests can come only from the token
        // limit that the settings left out.
        var (_, token) = await server.RegisterAsync();
        for (int i = 0; i < 60; i++)
        {
            using var taken = await server.SubmitRunAsync(token, "not a run\n"u8.ToArray());
            Assert.Equal(HttpStatusCode.BadRequest, taken.StatusCode);
        }
        using var limited = await server.SubmitRunAsync(token, "not a run\n"u8.ToArray());
        await AssertLimitedAsync(limited);
    }

    /// <summary>
    /// The test's client connects from 127.0.0.1. The first two rows trust that address, by itself
    /// or through its network; the third trusts a different one and the last trusts none, so in
    /// both of these the header must have no effect.
    /// </summary>
    [Theory]
    [InlineData("""{ "knownProxies": ["127.0.0.1"] }""", true)]
    [InlineData("""{ "knownNetworks": ["127.0.0.0/8"] }""", true)]
    [InlineData("""{ "knownProxies": ["10.0.0.1"] }""", false)]
    [InlineData("""{}""", false)]
    public async Task A_trusted_proxy_names_the_caller_and_anyone_elses_forwarded_header_is_ignored(string proxies, bool trusted)
    {
        // One served document sets three things: the proxies under test, a network that maps to NZ
        // so that the country shows which address was used, and a single registration for each
        // address.
        await using var server = await RunningServer.StartAsync(servedValues: $$"""
            {
              "proxies": {{proxies}},
              "country": { "networks": [ { "network": "203.0.113.0/24", "country": "NZ" } ] },
              "rateLimits": { "players": { "perAddress": { "permits": 1, "windowSeconds": 3600 } } }
            }
            """);
        async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string from)
        {
            using var request = new HttpRequestMessage(method, path);
            request.Headers.Add("X-Forwarded-For", from);
            return await server.Client.SendAsync(request);
        }

        using var country = await SendAsync(HttpMethod.Get, "/country", "203.0.113.7");
        var answer = await country.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(trusted ? ("203.0.113.7", "NZ") : ("127.0.0.1", "US"), (answer.GetProperty("ip").GetString(), answer.GetProperty("country").GetString()));

        // Two callers behind the proxy each have their own address's limit; sent directly, they share one.
        using var first = await SendAsync(HttpMethod.Post, "/players", "203.0.113.7");
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        using var second = await SendAsync(HttpMethod.Post, "/players", "203.0.113.8");
        if (trusted) Assert.Equal(HttpStatusCode.Created, second.StatusCode);
        else await AssertLimitedAsync(second);
        // Refused in either case: .7 has used its permit, or the shared address has.
        using var again = await SendAsync(HttpMethod.Post, "/players", "203.0.113.7");
        await AssertLimitedAsync(again);
    }

    /// <summary>
    /// An IPv4 address is its own key, also when it arrives mapped into IPv6, so that a caller does
    /// not get a second count by the way it connects. Of other IPv6 addresses the first four groups
    /// are kept: 2001:db8:1:2:aaaa:bbbb:cccc:dddd and 2001:db8:1:2::1 both give 2001:db8:1:2::/64.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("::1", "::/64")]
    public void An_IPv6_caller_is_counted_by_its_64_network_so_that_fresh_addresses_do_not_help(string address, string key)
    {
        Assert.Equal(key, RagdollCrash.Server.Http.RequestLimits.AddressKey(System.Net.IPAddress.Parse(address)));
    }
}
