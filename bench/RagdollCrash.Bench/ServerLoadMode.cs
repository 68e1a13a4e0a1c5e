/*
 * Measures how fast the game server answers under concurrent requests and turns the result into a
 * Markdown table and an exit code. ExecuteAsync starts or addresses a server, then sends
 * registration, warm-up and read phases one after another through RunAsync. Registration has to
 * come first, because it fills the player array that the score filling and the own-rank reads use.
 * Each phase is summarised as a Phase, whose Row becomes a table line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using RagdollCrash.Server;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Bench;

/// <summary>
/// Load on the backend over loopback: registers the players, gives each a score in the store (the
/// boards take verified runs only: the verify mode measures those), then hammers top-N reads, each for a bounded time and count, and prints requests per second and
/// latency percentiles. By default the server runs in this process on a fresh data folder; --url aims at
/// one already running on this machine.
/// </summary>
static class ServerLoadMode
{
    const string Board = "HIGHSCORE";
    /// <summary>
    /// Filling draws scores below half of this, so 0 to 599,999.
    /// </summary>
    const long Ceiling = 1_200_000;

    /// <summary>
    /// Being a record lets a phase take its own limits by a with expression while it keeps the same
    /// concurrency.
    /// </summary>
    sealed record Options(int Players, int Concurrency, double Seconds, int MaxRequests, string? Url);

    public static async Task<int> ExecuteAsync(string[] args)
    {
        // Exit code 2 means bad arguments; 1 is left for a run in which some reply was not 2xx.
        if (Parse(args) is not { } o)
        {
            Console.Error.WriteLine("usage: server [--players N (10000)] [--concurrency C (32)] [--seconds S per phase (5, at most 60)] [--max-requests N per phase (200000)] [--url http://127.0.0.1:PORT]");
            return 2;
        }

        WebApplication? app = null;
        string? dataDir = null;
        string url;
        if (o.Url is null)
        {
            dataDir = UnlimitedServer.DataDir("ragdollcrash-server-bench-");
            // Port 0 lets the system pick a free port, so the address is known only once the
            // server has started and is read back from it.
            app = await GameServer.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dataDir],
                b => b.Logging.SetMinimumLevel(LogLevel.Warning));
            url = GameServer.Addresses(app)[0];
        }
        else url = o.Url;

        try
        {
            // One connection is allowed per worker, so a request does not wait inside the client
            // for a free one and add that wait to its latency.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Concurrency, UseProxy = false })
            {
                BaseAddress = new Uri(url),
                Timeout = TimeSpan.FromSeconds(10),
            };
            Console.WriteLine($"RagdollCrash server under load at {url}{(app is null ? "" : " (in this process, SQLite in a fresh temp folder)")}");
            Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}; " +
                $"{o.Players} players, {o.Concurrency} requests in flight, each phase at most {o.Seconds} s or {o.MaxRequests} requests");

            var players = new (string Id, string Token)[o.Players];
            var results = new List<Phase>
            {
                await RunAsync("register a player (POST /players)", o with { MaxRequests = o.Players, Seconds = 120 }, async (i, _) =>
                {
                    using var r = await http.PostAsync("/players", null);
                    var body = await r.Content.ReadFromJsonAsync<JsonElement>();
                    // RunAsync hands out each index once, so workers write different slots and
                    // need no lock. A reply without these properties throws and ends the run
                    // instead of counting as a failure.
                    players[i] = (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
                    return r.StatusCode;
                }),
            };
            // The board takes verified runs only (the verify mode measures those); here it is filled in the store.
            if (app is not null)
            {
                // The store is reachable only through the in-process server's services; with --url
                // the reads meet whatever the board already holds.
                var store = app.Services.GetRequiredService<IGameStore>();
                // The fixed seed draws the same sequence of scores in each run, which keeps runs
                // comparable.
                var fill = new Random(7);
                // Into the current season's board, the one the leaderboard routes read.
                string season = BoardSeason.Key(Board, BoardSeason.Current);
                foreach (var p in players) await store.SubmitScoreAsync(season, p.Id, fill.NextInt64(Ceiling / 2), DateTimeOffset.UtcNow, CancellationToken.None);
                // The reads below measure a full board, not an empty one.
                var filled = await http.GetFromJsonAsync<JsonElement>($"/leaderboards/{Board}?top=1");
                long seen = filled.GetProperty("players").GetInt64();
                if (seen != players.Length) throw new InvalidOperationException($"the board read has {seen} players, not the {players.Length} filled");
                Console.WriteLine($"board filled: {seen} players");
            }

            // Warm-up of the measured routes, not reported.
            await RunAsync("", o with { Seconds = 1, MaxRequests = 5000 }, (_, _) => Get(http, $"/leaderboards/{Board}?top=10"));

            results.Add(await RunAsync("top 10 (GET /leaderboards/HIGHSCORE?top=10)", o, (_, _) =>
                Get(http, $"/leaderboards/{Board}?top=10")));
            results.Add(await RunAsync("top 100 (GET ...?top=100)", o, (_, _) =>
                Get(http, $"/leaderboards/{Board}?top=100")));
            // Picks a random registered player for each request, so the rank lookup does not keep
            // repeating one id.
            results.Add(await RunAsync("top 10 and own rank (GET ...?top=10&player=ID)", o, (_, rng) =>
                Get(http, $"/leaderboards/{Board}?top=10&player={players[rng.Next(players.Length)].Id}")));

            Console.WriteLine();
            Console.WriteLine("| phase | requests | not 2xx | req/s | p50 ms | p99 ms | max ms |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
            foreach (var p in results) Console.WriteLine(p.Row());
            return results.Any(p => p.Failures > 0) ? 1 : 0;
        }
        finally
        {
            if (app is not null)
            {
                // The server is stopped before its data folder is deleted, since it keeps its
                // database there. A failed delete with an IOException leaves the folder behind
                // without changing the outcome.
                await app.StopAsync();
                await app.DisposeAsync();
                try { Directory.Delete(dataDir!, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// A non-2xx reply is returned as a status for RunAsync to count, while a timeout or connection
    /// error throws and ends the run.
    /// </summary>
    static async Task<HttpStatusCode> Get(HttpClient http, string path)
    {
        using var r = await http.GetAsync(path);
        await r.Content.ReadAsByteArrayAsync();
        return r.StatusCode;
    }

    /// <summary>
    /// LatencyMs must be in ascending order, because the percentiles and the maximum are read by
    /// position.
    /// </summary>
    sealed record Phase(string Name, int Requests, int Failures, double Seconds, double[] LatencyMs)
    {
        /// <summary>
        /// Nearest rank: with 5 samples, p50 gives ceil(2.5) = 3, so index 2, and p99 gives
        /// ceil(4.95) = 5, so index 4, the slowest.
        /// </summary>
        double Percentile(double p) => LatencyMs.Length == 0 ? 0 : LatencyMs[Math.Min(LatencyMs.Length - 1, (int)Math.Ceiling(p * LatencyMs.Length) - 1)];

        public string Row() => string.Create(CultureInfo.InvariantCulture,
            $"| {Name} | {Requests} | {Failures} | {Requests / Seconds:F0} | {Percentile(0.50):F2} | {Percentile(0.99):F2} | {(LatencyMs.Length == 0 ? 0 : LatencyMs[^1]):F2} |");
    }

    /// <summary>Keeps <c>Concurrency</c> requests in flight until the time or the count runs out.</summary>
    static async Task<Phase> RunAsync(string name, Options o, Func<int, Random, Task<HttpStatusCode>> request)
    {
        // Starts at -1 so that the first increment yields index 0; all workers share both
        // counters, hence the interlocked updates.
        int next = -1, failures = 0;
        var deadline = Stopwatch.StartNew();
        // Each worker fills a list of its own, so recording a latency takes no lock.
        var latencies = new List<double>[o.Concurrency];
        var workers = Enumerable.Range(0, o.Concurrency).Select(w => Task.Run(async () =>
        {
            var mine = latencies[w] = new List<double>();
            // Seeds differ by worker, so they do not all ask for the same players in step.
            var rng = new Random(w + 1);
            // Time is checked only between requests, so one already in flight finishes and the
            // phase can run somewhat past its limit.
            while (deadline.Elapsed.TotalSeconds < o.Seconds)
            {
                int i = Interlocked.Increment(ref next);
                // With a limit of 5000 the last index sent is 4999; each worker that draws a
                // higher one stops.
                if (i >= o.MaxRequests) break;
                long t0 = Stopwatch.GetTimestamp();
                var status = await request(i, rng);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if ((int)status is < 200 or > 299) Interlocked.Increment(ref failures);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        // Taken after the last worker ends, so the rate also counts the overrun.
        double seconds = deadline.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var phase = new Phase(name, all.Length, failures, seconds, all);
        // The warm-up passes an empty name and so prints nothing.
        if (name.Length > 0) Console.WriteLine($"{name}: {all.Length} requests in {seconds:F1} s");
        return phase;
    }

    /// <summary>
    /// Options come as name and value pairs, and a repeated one takes its last value. An unknown
    /// name, a missing value or one out of range gives null.
    /// </summary>
    static Options? Parse(string[] args)
    {
        int players = 10_000, concurrency = 32, max = 200_000;
        double seconds = 5;
        string? url = null;
        for (int i = 0; i < args.Length; i++)
        {
            // A name at the end has no value; the null fails every parse below.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--players" => int.TryParse(value, CultureInfo.InvariantCulture, out players) && players is > 0 and <= 100_000,
                "--concurrency" => int.TryParse(value, CultureInfo.InvariantCulture, out concurrency) && concurrency is > 0 and <= 512,
                "--seconds" => double.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= 60,
                "--max-requests" => int.TryParse(value, CultureInfo.InvariantCulture, out max) && max is > 0 and <= 2_000_000,
                // Loopback only: this is a load generator, not something to point at somebody's server.
                "--url" => Uri.TryCreate(value, UriKind.Absolute, out var u) && u.IsLoopback && (url = value) is not null,
                _ => false,
            };
            if (!ok) return null;
            i++;
        }
        return new Options(players, concurrency, seconds, max, url);
    }
}
