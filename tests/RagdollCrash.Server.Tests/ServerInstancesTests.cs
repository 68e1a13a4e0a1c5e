using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Tests;

/// <summary>Server processes sharing one PostgreSQL database, stopped and killed as a supervisor or a
/// crash would stop them.</summary>
public class ServerInstancesTests
{
    static readonly Lazy<(byte[] Recording, int Total)> OnFoot = new(() => GameRun.Play());

    [PostgresFact]
    public async Task An_instance_killed_mid_job_leaves_its_run_to_the_other_and_each_run_is_verified_once()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        var (recording, total) = OnFoot.Value;
        string a = "rc-a-" + Guid.NewGuid().ToString("N")[..8];
        await using var first = await ServerProcess.StartAsync(schema.ForInstance(a), "--Verification:Workers", "2");
        var (held, heldToken) = await RunningServer.RegisterAsync(first.Client);
        var (free, freeToken) = await RunningServer.RegisterAsync(first.Client);

        // The held player's verdict waits on its row, with its run in the first instance's hands; the other
        // player's run is verified by the first instance's second worker.
        string inHand, done;
        await using (await schema.LockPlayerAsync(held))
        {
            inHand = await RunningServer.SubmitRunAcceptedAsync(first.Client, heldToken, recording);
            await schema.WaitUntilBlockedAsync(a);
            done = await RunningServer.SubmitRunAcceptedAsync(first.Client, freeToken, recording);
            Assert.Equal("verified", (await RunningServer.VerdictAsync(first.Client, done)).GetProperty("status").GetString());
            await first.KillAsync();
        }
        Assert.Equal("working", await schema.ScalarAsync($"SELECT status FROM runs WHERE id = '{inHand}'"));
        // As it stands a minute later: the claim is stale. (A shorter stale time would let the second
        // instance's workers overtake each other on a slow replay.)
        await schema.ExecuteAsync($"UPDATE runs SET claimed_at = claimed_at - 3600000 WHERE id = '{inHand}'");

        // The second instance takes the dead one's run, and one sent to it.
        await using var second = await ServerProcess.StartAsync(schema.ConnectionString, "--Verification:Workers", "2");
        var (_, lateToken) = await RunningServer.RegisterAsync(second.Client);
        string sentLater = await RunningServer.SubmitRunAcceptedAsync(second.Client, lateToken, recording);
        foreach (var id in new[] { inHand, done, sentLater })
        {
            var run = await RunningServer.VerdictAsync(second.Client, id);
            Assert.Equal(("verified", total), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt32()));
        }

        // One board for both; each player's best counted once, the run taken over among them.
        var board = await RunningServer.GetJsonAsync(second.Client, $"/leaderboards/HIGHSCORE?top=100&player={held}");
        Assert.Equal(3, board.GetProperty("players").GetInt64());
        Assert.Equal(total, board.GetProperty("player").GetProperty("score").GetInt64());
        Assert.Equal((long)total, await schema.ScalarAsync($"SELECT score FROM scores WHERE board = '{BoardSeason.Key("HIGHSCORE-map0", BoardSeason.Current)}' AND player_id = '{free}'"));
        Assert.Single(second.Output, l => l.Contains($"Verified run {inHand}"));
        Assert.DoesNotContain(second.Output, l => l.Contains($"Verified run {done}"));
        Assert.DoesNotContain(second.Output.Concat(first.Output), l => l.Contains("finished by another worker"));
    }

    [PostgresFact]
    public async Task An_instance_stopped_with_SIGTERM_hands_its_run_in_hand_back_for_another_to_take_at_once()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        var (recording, total) = OnFoot.Value;
        string a = "rc-a-" + Guid.NewGuid().ToString("N")[..8];
        await using var first = await ServerProcess.StartAsync(schema.ForInstance(a), "--Verification:Workers", "1", "--shutdownTimeoutSeconds", "1");
        var (player, token) = await RunningServer.RegisterAsync(first.Client);
        string id;
        await using (await schema.LockPlayerAsync(player))
        {
            id = await RunningServer.SubmitRunAcceptedAsync(first.Client, token, recording);
            await schema.WaitUntilBlockedAsync(a);
            // Its verdict cannot be stored before the stop's time is up: the run goes back as it came.
            await first.TerminateAsync();
        }
        Assert.Equal(0, first.ExitCode);
        Assert.Contains(first.Output, l => l.Contains($"run {id} handed back unverified"));
        Assert.Equal("pending", await schema.ScalarAsync($"SELECT status FROM runs WHERE id = '{id}'"));
        Assert.Equal(DBNull.Value, await schema.ScalarAsync($"SELECT claimed_at FROM runs WHERE id = '{id}'"));

        // Not left for a minute as a stale claim: an instance that waits that long for one takes it now.
        await using var second = await ServerProcess.StartAsync(schema.ConnectionString, "--Verification:Workers", "1", "--Verification:StaleSeconds", "3600");
        var run = await RunningServer.VerdictAsync(second.Client, id);
        Assert.Equal(("verified", total), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt32()));
    }
}
