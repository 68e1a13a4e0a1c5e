/*
 * Checks what a player reads back about their own runs and how boards are split into seasons by
 * the rules a run was verified under. Runs reach the server in two ways: submitted as real
 * recordings and judged by its workers, or written to the store with a ready verdict when a test
 * needs older rules or chosen scores. OwnRunsAsync reads the list in both cases, and its ranks are
 * compared with the boards. RanksAsync is shared by the SQLite and PostgreSQL tests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Tests;

/// <summary>A player's own runs with their verdicts, and the boards' seasons, one per version of the rules.</summary>
public class PlayerRunsTests
{
    /// <summary>
    /// Played once, on first use, and shared by the tests because a run of the game takes time. The
    /// array is shared too, so a test must not change its bytes.
    /// </summary>
    static readonly Lazy<(byte[] Recording, int Total)> OnFoot = new(() => GameRun.Play());

    /// <summary>
    /// Leaves the header out for a null token. The body is read as JSON whatever the status, so a
    /// 401 must carry JSON as well.
    /// </summary>
    static async Task<(HttpStatusCode Status, JsonElement Body)> OwnRunsAsync(RunningServer server, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/players/me/runs");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await server.Client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    [Fact]
    public async Task A_player_sees_their_own_runs_newest_first_with_rank_or_reason_and_no_one_elses()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        var (_, otherToken) = await server.RegisterAsync();
        var (recording, total) = OnFoot.Value;
        string good = await server.SubmitRunAcceptedAsync(token, recording, $"score={total}");
        // Waiting for each verdict before going on fixes the order of the runs and makes sure that
        // status, rank and reason are settled when the list is read.
        await server.VerdictAsync(good);
        // Claims one point more than the recording gives, which is enough to have the run refused.
        string bad = await server.SubmitRunAcceptedAsync(token, recording, $"score={total + 1}");
        await server.VerdictAsync(bad);
        // No verdict is awaited here, since only this run's id is compared below.
        string others = await server.SubmitRunAcceptedAsync(otherToken, recording);

        var (status, body) = await OwnRunsAsync(server, token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(player, body.GetProperty("player").GetString());
        var runs = body.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal([bad, good], runs.Select(r => r.GetProperty("id").GetString()));
        Assert.Equal(("refused", JsonValueKind.Null), (runs[0].GetProperty("status").GetString(), runs[0].GetProperty("rank").ValueKind));
        Assert.StartsWith("score: the run scores", runs[0].GetProperty("reason").GetString());
        Assert.Equal(("verified", (long)total, 1L, 0), (runs[1].GetProperty("status").GetString(), runs[1].GetProperty("score").GetInt64(), runs[1].GetProperty("rank").GetInt64(), runs[1].GetProperty("map").GetInt32()));
        Assert.Equal(BoardSeason.Current, runs[1].GetProperty("season").GetString());

        // The other player's list holds only their run; without a known token there is no list.
        Assert.Equal([others], (await OwnRunsAsync(server, otherToken)).Body.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("id").GetString()));
        Assert.Equal(HttpStatusCode.Unauthorized, (await OwnRunsAsync(server, null)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await OwnRunsAsync(server, "not-a-token")).Status);
    }

    [Fact]
    public async Task A_run_verified_under_older_rules_keeps_its_season_and_the_board_shows_the_current_one()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        // A run a worker verified before the rules changed, recorded as it would have been.
        const string oldRules = "game=0,maps=0000,rider=0000,vehicles=0000";
        // A season's name is derived from the rules text, so made-up old rules are enough to get a
        // season other than the current one.
        string oldSeason = BoardSeason.Of(oldRules), oldRun = new('e', 32);
        var at = DateTimeOffset.UtcNow;
        // Dated thirty days back so that it comes after today's run in a list that shows the
        // newest first.
        await server.Store.AddRunAsync(new NewRun(oldRun, player, "HIGHSCORE", null, OnFoot.Value.Recording, at.AddDays(-30)), CancellationToken.None);
        Assert.NotNull(await server.Store.ClaimRunAsync(oldRun, at, at.AddMinutes(-1), CancellationToken.None));
        // The score is chosen, not replayed: 99,999 is easy to recognise if it turns up in the
        // wrong season.
        Assert.True(await server.Store.FinishRunAsync(new RunVerdict(oldRun, player, "HIGHSCORE", 0, 99_999, null, oldRules), at, CancellationToken.None));
        Assert.NotEqual(BoardSeason.Current, oldSeason);

        // This season starts empty; the old one is read by its name, its row still naming its run.
        var now = await server.GetJsonAsync("/leaderboards/HIGHSCORE-map0");
        // The run was sent to HIGHSCORE, and its verdict on map 0 puts it on that map's board as
        // well, which is the one read here.
        Assert.Equal((BoardSeason.Current, true, 0), (now.GetProperty("season").GetString(), now.GetProperty("current").GetBoolean(), now.GetProperty("rows").GetArrayLength()));
        var then = await server.GetJsonAsync($"/leaderboards/HIGHSCORE-map0?season={oldSeason}");
        var row = Assert.Single(then.GetProperty("rows").EnumerateArray());
        Assert.Equal((false, 99_999L, oldRun), (then.GetProperty("current").GetBoolean(), row.GetProperty("score").GetInt64(), row.GetProperty("runId").GetString()));

        // A run of today's rules goes to today's season and leaves the old one as it was.
        var (recording, total) = OnFoot.Value;
        string run = await server.SubmitRunAcceptedAsync(token, recording);
        // First place, because the 99,999 of the old season is not counted against it.
        Assert.Equal(1, (await server.VerdictAsync(run)).GetProperty("rank").GetInt64());
        Assert.Equal(total, Assert.Single((await server.GetJsonAsync("/leaderboards/HIGHSCORE?player=" + player)).GetProperty("rows").EnumerateArray()).GetProperty("score").GetInt64());
        // Exactly one row in each season: the new run neither joined nor replaced the old one,
        // though the player is the same.
        Assert.Equal(99_999, Assert.Single((await server.GetJsonAsync($"/leaderboards/HIGHSCORE?season={oldSeason}")).GetProperty("rows").EnumerateArray()).GetProperty("score").GetInt64());

        var seasons = await server.GetJsonAsync("/leaderboards/HIGHSCORE/seasons");
        Assert.Equal(BoardSeason.Current, seasons.GetProperty("current").GetString());
        // The seasons are listed by name in ordinal order, not by age, so the expected pair is
        // sorted the same way.
        Assert.Equal(new[] { oldSeason, BoardSeason.Current }.Order(StringComparer.Ordinal), seasons.GetProperty("seasons").EnumerateArray().Select(s => s.GetString()));
        var mine = (await OwnRunsAsync(server, token)).Body.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal([(run, BoardSeason.Current), (oldRun, oldSeason)], mine.Select(r => (r.GetProperty("id").GetString(), r.GetProperty("season").GetString())));
        // The old run keeps first place in its own season, where it is alone.
        Assert.Equal(1, mine[1].GetProperty("rank").GetInt64());

        using var malformed = await server.Client.GetAsync("/leaderboards/HIGHSCORE?season=../x");
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
    }

    [Fact]
    public async Task Each_run_in_the_list_is_ranked_on_its_own_board_and_season() => await RanksAsync();

    [PostgresFact]
    public async Task Each_run_in_the_list_is_ranked_on_its_own_board_and_season_on_PostgreSQL()
    {
        // Disposed only after RanksAsync has returned and its server has stopped.
        await using var schema = await PostgresSchema.CreateAsync();
        await RanksAsync("--ConnectionStrings:Postgres", schema.ConnectionString);
    }

    /// <summary>
    /// Sets up other players' scores, gives one player four runs with chosen verdicts, and compares
    /// each rank in the list with one counted by hand. The extra arguments choose the database.
    /// </summary>
    static async Task RanksAsync(params string[] args)
    {
        // No workers: the runs are given their verdicts here, none taken from the table by a worker first.
        await using var server = await RunningServer.StartAsync(null, null, [.. args, "--Verification:Workers", "0"]);
        var (player, token) = await server.RegisterAsync();
        const string oldRules = "game=0,maps=0000,rider=0000,vehicles=0000";
        string now = BoardSeason.CurrentRules;
        // Others' bests around the player's: two above on map 0 (one in the same band of a thousand, one a
        // band up), one above on map 1, and one on map 0 in the old season below the player's run there.
        foreach (var (board, score) in new[] { ("HIGHSCORE-map0", 1900L), ("HIGHSCORE-map0", 2500L), ("HIGHSCORE-map0", 1200L), ("HIGHSCORE-map1", 50L) })
        {
            var (other, _) = await server.RegisterAsync();
            await server.SeedBestAsync(other, score, board);
        }
        var (older, _) = await server.RegisterAsync();
        // The season is part of the board's key, so this 10 lands in the old season of map 0 and
        // stays out of the current one.
        await server.Store.SubmitScoreAsync(BoardSeason.Key("HIGHSCORE-map0", BoardSeason.Of(oldRules)), older, 10, DateTimeOffset.UtcNow, CancellationToken.None);

        var at = DateTimeOffset.UtcNow;
        // Ranks counted by hand: 1500 on map 0 has 1900 and 2500 above it, so 3; 10 on map 1 has
        // 50 above it, so 2; 20 in the old season beats the 10 there, so 1. The refused run has no
        // score and therefore no rank. A rank taken from the wrong map or season would give
        // another number.
        var verdicts = new (string Id, int? Map, long? Score, string? Reason, string Rules, long? Rank)[]
        {
            (new('1', 32), 0, 1500, null, now, 3),
            (new('2', 32), 1, 10, null, now, 2),
            (new('3', 32), 0, 20, null, oldRules, 1),
            (new('4', 32), 0, null, "score: no", now, null),
        };
        for (int i = 0; i < verdicts.Length; i++)
        {
            var v = verdicts[i];
            // Each run is dated a second before the previous one, so the list, newest first, comes
            // back in the order of the array.
            await server.Store.AddRunAsync(new NewRun(v.Id, player, "HIGHSCORE", null, [0], at.AddSeconds(-i)), CancellationToken.None);
            Assert.NotNull(await server.Store.ClaimRunAsync(v.Id, at, at.AddMinutes(-1), CancellationToken.None));
            // The runs name only HIGHSCORE; the map arrives with the verdict and decides which
            // map's board the run is ranked on.
            Assert.True(await server.Store.FinishRunAsync(new RunVerdict(v.Id, player, "HIGHSCORE", v.Map, v.Score, v.Reason, v.Rules), at, CancellationToken.None));
        }

        var runs = (await OwnRunsAsync(server, token)).Body.GetProperty("runs").EnumerateArray().ToList();
        Assert.Equal(verdicts.Select(v => (v.Id, v.Rank)), runs.Select(r => (r.GetProperty("id").GetString()!, r.GetProperty("rank").ValueKind == JsonValueKind.Null ? (long?)null : r.GetProperty("rank").GetInt64())));
        // A single run's verdict gives the same rank as the list does.
        Assert.Equal(3, (await server.VerdictAsync(verdicts[0].Id)).GetProperty("rank").GetInt64());
    }
}
