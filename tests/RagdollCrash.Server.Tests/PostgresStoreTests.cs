/*
 * Runs the server on a real PostgreSQL database: through a restart, with two instances side by
 * side, and with a run that another instance left claimed. Each test creates a schema and passes
 * its connection string to the servers it starts, so what they share goes through that schema's
 * tables. The schema is declared before the servers because await using disposes in reverse order:
 * it is dropped only once the servers declared after it have shut down.
 */
using System.Net;

namespace RagdollCrash.Server.Tests;

public class PostgresStoreTests
{
    [PostgresFact]
    public async Task The_same_server_runs_on_PostgreSQL()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        string connection = schema.ConnectionString;
        var first = await RunningServer.StartAsync(null, null, "--ConnectionStrings:Postgres", connection);
        Assert.Contains(first.Logs.Lines, l => l.Contains("PostgreSQL, applied schema versions 1, 2, 3, 4, 5, 6"));
        var (a, _) = await first.RegisterAsync();
        var (b, _) = await first.RegisterAsync();
        var (c, _) = await first.RegisterAsync();
        // Players a and b tie at 300; c gets 200 and then a lower 100, which must not replace the
        // 200.
        await first.SeedBestAsync(a, 300);
        await first.SeedBestAsync(b, 300);
        await first.SeedBestAsync(c, 200);
        await first.SeedBestAsync(c, 100);
        using (var events = await first.Client.PostAsync("/events", new StringContent("""[{"name":"app_open","time":"2026-01-01T00:00:00Z"},{"name":"x","params":{"k":1}}]""")))
            Assert.Equal(HttpStatusCode.Accepted, events.StatusCode);
        await first.StopAsync();

        // The same data folder and schema again: the log must now say that no schema version was
        // left to apply.
        await using var second = await RunningServer.StartAsync(first.DataDir, null, "--ConnectionStrings:Postgres", connection);
        Assert.Contains(second.Logs.Lines, l => l.Contains("PostgreSQL, schema up to date"));
        var board = await second.GetJsonAsync($"/leaderboards/HIGHSCORE?player={c}");
        // Equal scores share a rank and the next one skips: 300, 300, 200 gives 1, 1, 3.
        Assert.Equal([1L, 1L, 3L], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal(200, board.GetProperty("player").GetProperty("score").GetInt64());
        Assert.Equal(3, board.GetProperty("player").GetProperty("rank").GetInt64());
    }

    [PostgresFact]
    public async Task Two_instances_on_one_database_share_the_runs_and_verify_each_once()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        string[] pg = ["--ConnectionStrings:Postgres", schema.ConnectionString];
        await using var a = await RunningServer.StartAsync(null, null, [.. pg, "--Verification:Workers", "2"]);
        await using var b = await RunningServer.StartAsync(null, null, [.. pg, "--Verification:Workers", "2"]);
        var runs = new[] { GameRun.Play(), GameRun.Play(power: 0.6f), GameRun.Play("JEEP", map: 1) };
        var ids = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            // Even runs go to a and odd ones to b. With three recordings over six runs, each
            // recording is sent once to either instance.
            var at = i % 2 == 0 ? a : b;
            var (_, token) = await at.RegisterAsync();
            ids.Add(await at.SubmitRunAcceptedAsync(token, runs[i % 3].Recording));
        }
        // Each verdict is asked of the instance that did not take the run, so it has to come
        // through the database.
        for (int i = 0; i < 6; i++)
            Assert.Equal(runs[i % 3].Total, (await (i % 2 == 0 ? b : a).VerdictAsync(ids[i])).GetProperty("score").GetInt32());

        // One board, whichever instance took the run; every job done once, by one of the two.
        var board = await b.GetJsonAsync("/leaderboards/HIGHSCORE?top=100");
        Assert.Equal(6, board.GetProperty("players").GetInt64());
        var verified = a.Logs.Lines.Concat(b.Logs.Lines).Where(l => l.Contains("Verified run ")).ToList();
        // One line for each id and six lines in all: together they rule out a run verified twice,
        // on the same instance or on both.
        Assert.All(ids, id => Assert.Single(verified, l => l.Contains(id)));
        Assert.Equal(6, verified.Count);
        Assert.DoesNotContain(a.Logs.Lines.Concat(b.Logs.Lines), l => l.Contains("finished by another worker"));
    }

    [PostgresFact]
    public async Task A_run_left_in_hand_by_an_instance_that_died_is_taken_up_by_another()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        string[] pg = ["--ConnectionStrings:Postgres", schema.ConnectionString];
        var (recording, total) = GameRun.Play();
        // An instance without workers takes the run; a worker of its own took it and died with it in hand.
        await using var taker = await RunningServer.StartAsync(null, null, [.. pg, "--Verification:Workers", "0"]);
        var (_, token) = await taker.RegisterAsync();
        string id = await taker.SubmitRunAcceptedAsync(token, recording);
        // Puts the row in the state of a claimed run by hand. The claim time of 0 lies far in the
        // past, and no worker is running yet to change the row first.
        await schema.ExecuteAsync($"UPDATE runs SET status = 'working', claimed_at = 0 WHERE id = '{id}'");

        await using var other = await RunningServer.StartAsync(null, null, [.. pg, "--Verification:Workers", "1"]);
        var run = await other.VerdictAsync(id);
        Assert.Equal(("verified", total), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt32()));
    }
}
