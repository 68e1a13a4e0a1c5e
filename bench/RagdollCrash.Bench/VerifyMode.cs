/*
 * Measures how many recorded runs per second can be checked by replaying them. ExecuteAsync parses
 * the options and has Record play the mix, then goes one of two ways. Without PostgreSQL it times
 * bare verifiers in VerifyOnThreads, then calls ServerLoadAsync once with no workers and once with
 * the largest thread count. With it, PostgresAsync repeats ServerLoadAsync for each worker count,
 * each round in a new schema. ServerLoadAsync starts a server, plays the clients through Submit
 * and Verdicts, and returns a Measured that Print turns into a line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using RagdollCrash.Game;
using RagdollCrash.Game.Services;
using RagdollCrash.Server;
using RagdollCrash.Server.Store;
using RagdollCrash.Server.Verification;

namespace RagdollCrash.Bench;

/// <summary>
/// The server's verification of runs. First the verifier alone: T threads, each with its own warm
/// verifier, replay a mix of real recordings (on foot and on vehicles, several maps) as fast as they
/// can; verified runs per second over all threads, min / median / max of the rounds, and the scaling
/// against one thread. Then the whole server on loopback: runs submitted by many players at once,
/// the latency of <c>POST /runs</c> (p50, p99) while the workers verify, and verified runs per second
/// from the first submit to the last verdict. With <c>--postgres CONNECTION</c> the server keeps its runs in
/// PostgreSQL (a schema of its own each round, dropped after) and the server part is measured on each
/// thread count as workers, in rounds: how verification scales when the queue is the runs' table.
/// </summary>
static class VerifyMode
{
    public static async Task<int> ExecuteAsync(string[] args)
    {
        int[] threads = [1, 2, 4, 8];
        // Fewer than 3 rounds are refused, as minimum, median and maximum need three samples to be
        // different ones.
        int rounds = 3, perThread = 40, submits = 400;
        string? postgres = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length) threads = args[++i].Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int r) && r >= 3) rounds = r;
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int n) && n > 0) perThread = n;
            else if (args[i] == "--submits" && i + 1 < args.Length && int.TryParse(args[++i], CultureInfo.InvariantCulture, out int s) && s > 0) submits = s;
            else if (args[i] == "--postgres" && i + 1 < args.Length) postgres = args[++i];
            else { Console.Error.WriteLine($"usage: verify [--threads 1,2,4,8] [--rounds N>=3] [--runs PER_THREAD] [--submits N] [--postgres CONNECTION]; bad argument '{args[i]}'"); return 2; }
        }

        // Pose matters only on foot: Record does not pass it on for a vehicle.
        var mix = new (string? Vehicle, int Map, int Pose)[] { (null, 0, 0), (null, 0, 2), (null, 3, 1), ("JEEP", 1, 0), ("TRUCK", 10, 0), ("BIKE", 0, 0) };
        var recordings = mix.Select(m => Record(m.Vehicle, m.Map, m.Pose)).ToArray();
        Console.WriteLine($"verify: {recordings.Length} recordings ({string.Join(", ", mix.Select((m, i) => $"{m.Vehicle ?? "on foot"} map {m.Map}: {recordings[i].Total}, {recordings[i].Bytes.Length / 1024} KiB"))}); load {Load()}");

        if (postgres is not null) return await PostgresAsync(postgres, recordings, threads, rounds, submits);

        var settings = new VerificationSettings();
        // Compiled code is the process's: a hundred replays here, so that no round measures a cold process.
        var warm = new RunVerifier(settings, NullLogger.Instance);
        // A hundred replays over six recordings: each is replayed 16 or 17 times.
        for (int i = 0; i < 100; i++) warm.Verify(Job(recordings[i % recordings.Length].Bytes));
        // The one-thread median, the base of the scaling. It stays null until a count of 1 has
        // been measured, so counts listed before 1 print no scaling.
        double? single = null;
        foreach (int t in threads)
        {
            var perSecond = new List<double>();
            for (int round = 0; round < rounds; round++) perSecond.Add(VerifyOnThreads(t, perThread, recordings, settings));
            // Sorted so that first, middle and last are minimum, median and maximum; for an even
            // number of rounds the middle is the upper of the two.
            perSecond.Sort();
            single ??= t == 1 ? perSecond[rounds / 2] : null;
            // If one thread does 100 runs/s and four do 360, this prints 360 / (100 × 4) = 0.90 of
            // linear.
            string scaling = single is double one ? $", {perSecond[rounds / 2] / (one * t):0.00} of linear" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verify: {t} threads: {perSecond[0]:0} / {perSecond[rounds / 2]:0} / {perSecond[^1]:0} runs/s (min / median / max of {rounds}){scaling}; load {Load()}"));
        }

        // The submit alone (no worker verifies), then while the workers verify what is sent.
        Print(0, submits, [await ServerLoadAsync(recordings, submits, 0, null)]);
        // Each call starts its own server on a new data folder, so the runs left unverified by the
        // call before do not wait in this one's queue.
        Print(threads.Max(), submits, [await ServerLoadAsync(recordings, submits, threads.Max(), null)]);
        return 0;
    }

    static async Task<int> PostgresAsync(string postgres, (byte[] Bytes, int Total)[] recordings, int[] threads, int rounds, int submits)
    {
        double? single = null;
        foreach (int workers in threads)
        {
            var results = new List<Measured>();
            for (int round = 0; round < rounds; round++)
            {
                // A prefix and 12 hex digits: new for every round and valid in the SQL below
                // without quoting.
                string schema = "rcbench_" + Guid.NewGuid().ToString("N")[..12];
                await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
                // The schema is dropped even when the round throws, so a failed benchmark leaves
                // no tables behind.
                try
                {
                    // The search path makes table names without a schema resolve to this round's
                    // own, so rounds do not see each other's runs.
                    results.Add(await ServerLoadAsync(recordings, submits, workers,
                        new Npgsql.NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString()));
                }
                finally { await ExecuteAsync(postgres, $"DROP SCHEMA {schema} CASCADE"); }
            }
            double median = results.Select(r => r.PerSecond).Order().ElementAt(rounds / 2);
            single ??= workers == 1 ? median : null;
            Print(workers, submits, results, "PostgreSQL, ", single is double one ? $", {median / (one * workers):0.00} of linear" : "");
        }
        return 0;
    }

    /// <summary>
    /// Opens a connection for a single statement, on the connection string as given and not with
    /// the round's search path.
    /// </summary>
    static async Task ExecuteAsync(string connection, string sql)
    {
        await using var conn = new Npgsql.NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>One round of the server part: submit latency percentiles and verified runs per second end to end.</summary>
    readonly record struct Measured(double P50, double P99, double PerSecond);

    static void Print(int workers, int submits, List<Measured> rounds, string store = "", string scaling = "")
    {
        // One round prints one number, several print minimum, median and maximum. Each figure is
        // sorted by itself, so the middle p50 and the middle p99 may come from different rounds.
        string Spread(Func<Measured, double> of, string format)
        {
            var sorted = rounds.Select(of).Order().ToArray();
            return sorted.Length == 1 ? sorted[0].ToString(format, CultureInfo.InvariantCulture)
                : string.Join(" / ", new[] { sorted[0], sorted[sorted.Length / 2], sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
        }
        string of = rounds.Count == 1 ? "" : $" (min / median / max of {rounds.Count})";
        // Without workers the rate would only tell how fast runs were accepted, so it is left out.
        string verified = workers > 0 ? $"; {Spread(r => r.PerSecond, "0")} verified runs/s end to end{scaling}" : " (nothing verified)";
        Console.WriteLine($"verify: server, {store}{workers} workers, {submits} runs by 32 clients at once{of}: submit p50 {Spread(r => r.P50, "0.0")} ms, p99 {Spread(r => r.P99, "0.0")} ms{verified}; load {Load()}");
    }

    /// <summary>
    /// Plays one run with seed 1 at power 0.9 and returns the recording with the total the game
    /// gave it, which VerifyOnThreads later expects from the replay.
    /// </summary>
    static (byte[] Bytes, int Total) Record(string? vehicle, int map, int pose)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Vehicle = vehicle, Map = map });
        host.Step(2);
        var driver = new RunDriver(host);
        if (vehicle is null) driver.SelectPose(pose);
        var result = driver.Launch(0.9f);
        // The recording is saved to a path, so it takes a detour through a temporary file that is
        // deleted once read.
        string path = Path.GetTempFileName();
        // Only after Launch is there a last run to save, and it is taken before the host shuts
        // down.
        RunRecorder.Of(host).LastRun!.Save(path);
        host.Shutdown();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return (bytes, result.Total);
    }

    /// <summary>Runs per second over <paramref name="threads"/> threads, each warmed up on its own first.</summary>
    static double VerifyOnThreads(int threads, int perThread, (byte[] Bytes, int Total)[] recordings, VerificationSettings settings)
    {
        // One place more than there are threads: the extra one is for the measuring thread, which
        // takes part in both barriers to start and stop the clock.
        using var start = new Barrier(threads + 1);
        using var end = new Barrier(threads + 1);
        long wrong = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Each thread has its own verifier, so none is shared between threads.
            var verifier = new RunVerifier(settings, NullLogger.Instance);
            // Warm: every recording once before the clock starts.
            foreach (var r in recordings) verifier.Verify(Job(r.Bytes));
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // Threads start at different recordings (thread 0 at the first, thread 1 at the
                // second), so they do not all replay the same one at the same time.
                var r = recordings[(i + t) % recordings.Length];
                // A verifier that returns null counts as wrong too, since null never equals the
                // total. The counter is shared by the threads, hence Interlocked.
                if (verifier.Verify(Job(r.Bytes))?.Score != r.Total) Interlocked.Increment(ref wrong);
            }
            end.SignalAndWait();
        })).ToList();
        foreach (var w in workers) w.Start();
        // Returns once every thread has finished warming up, so the warm-up stays out of the time.
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        end.SignalAndWait();
        clock.Stop();
        foreach (var w in workers) w.Join();
        // Read after the joins, when no thread can still add to it. A speed reached with wrong
        // scores is not reported at all.
        if (wrong > 0) throw new InvalidOperationException($"{wrong} runs verified to another score than the game's");
        // The timed runs only: 4 threads with 40 runs each in 0.8 s give 200 runs/s.
        return threads * perThread / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The verifier is called without a server here, so every job has the same fixed fields and
    /// only the recording differs.
    /// </summary>
    static RunJob Job(byte[] recording) => new("0", "0", "HIGHSCORE", null, recording);

    static async Task<Measured> ServerLoadAsync((byte[] Bytes, int Total)[] recordings, int submits, int workers, string? postgres)
    {
        string dir = UnlimitedServer.DataDir("rcbench-verify-");
        // Port 0 lets the system choose a free port, so the real address has to be asked for once
        // the server is up.
        await using var app = await GameServer.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir, "--Verification:Workers", workers.ToString(CultureInfo.InvariantCulture),
            "--Logging:LogLevel:Default", "Warning", .. postgres is null ? Array.Empty<string>() : ["--ConnectionStrings:Postgres", postgres]]);
        using var http = new HttpClient { BaseAddress = new Uri(GameServer.Addresses(app)[0]) };
        var tokens = new List<string>();
        // Submits are dealt out over these 50 players in turn: 400 submits make 8 for each.
        for (int i = 0; i < 50; i++)
        {
            using var reg = await http.PostAsync("/players", null);
            tokens.Add((await reg.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("token").GetString()!);
        }
        // Warm the workers (and the submit route) before the clock starts.
        var warm = await Task.WhenAll(Enumerable.Range(0, Math.Max(1, workers) * recordings.Length).Select(i => Submit(http, tokens[i % tokens.Count], recordings[i % recordings.Length].Bytes)));
        // Waits until the warm-up runs have left the queue; otherwise the workers would still be
        // busy with them when the clock starts.
        if (workers > 0) await Verdicts(http, warm.Select(w => w.Id));

        var clock = Stopwatch.StartNew();
        // At most 32 requests are under way at once. Waiting for a place is not part of the
        // latency, since Submit starts its own clock.
        using var gate = new SemaphoreSlim(32);
        var sent = await Task.WhenAll(Enumerable.Range(0, submits).Select(async i =>
        {
            await gate.WaitAsync();
            try { return await Submit(http, tokens[i % tokens.Count], recordings[i % recordings.Length].Bytes); }
            finally { gate.Release(); }
        }));
        // Makes the clock run to the last verdict rather than the last submit.
        if (workers > 0) await Verdicts(http, sent.Select(s => s.Id));
        clock.Stop();
        var ms = sent.Select(s => s.Ms).Order().ToArray();
        // The server is stopped before its data folder is deleted, as it may still have files open
        // there.
        await app.StopAsync();
        Directory.Delete(dir, recursive: true);
        // Positions in the sorted latencies: with 400 submits p50 is at index 200 and p99 at index
        // 396.
        return new Measured(ms[ms.Length / 2], ms[(int)(ms.Length * 0.99)], submits / clock.Elapsed.TotalSeconds);
    }

    static async Task<(string Id, double Ms)> Submit(HttpClient http, string token, byte[] recording)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new ByteArrayContent(recording) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Covers sending the request and receiving the answer; building the request and parsing
        // the JSON stay outside.
        var clock = Stopwatch.StartNew();
        using var response = await http.SendAsync(request);
        double ms = clock.Elapsed.TotalMilliseconds;
        // A refused run throws and ends the benchmark, so every latency counted belongs to an
        // accepted one.
        response.EnsureSuccessStatusCode();
        return ((await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetString()!, ms);
    }

    /// <summary>
    /// Asks for one run after another until its status is no longer "pending", so it returns when
    /// the slowest has its verdict. Without workers it would wait for ever, hence the callers'
    /// check. The 5 ms pause limits how closely the end is seen.
    /// </summary>
    static async Task Verdicts(HttpClient http, IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            while ((await http.GetFromJsonAsync<JsonElement>($"/runs/{id}")).GetProperty("status").GetString() == "pending")
                await Task.Delay(5);
        }
    }

    /// <summary>
    /// The load averages over 1, 5 and 15 minutes, printed beside the results to show how busy the
    /// machine was; a system without this file gives "?".
    /// </summary>
    static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
