using System.Net;
using System.Text.Json;

namespace RagdollCrash.Server.Tests;

/// <summary>Reading a board: ranks, bounds and a player's own place.</summary>
public class LeaderboardTests
{
    [Fact]
    public async Task Equal_scores_share_a_rank_and_the_earlier_one_is_listed_first()
    {
        await using var server = await RunningServer.StartAsync();
        var players = new List<string>();
        foreach (long score in new long[] { 100, 300, 300, 200, 50, 300 })
        {
            var (id, _) = await server.RegisterAsync();
            await server.SeedBestAsync(id, score);
            players.Add(id);
            await Task.Delay(2); // distinct times of arrival for the ties
        }

        var board = await server.GetJsonAsync("/leaderboards/HIGHSCORE");
        var rows = board.GetProperty("rows").EnumerateArray()
            .Select(r => (Rank: r.GetProperty("rank").GetInt64(), Id: r.GetProperty("playerId").GetString(), Score: r.GetProperty("score").GetInt64()))
            .ToList();
        Assert.Equal(
            [(1, players[1], 300), (1, players[2], 300), (1, players[5], 300), (4, players[3], 200), (5, players[0], 100), (6, players[4], 50)],
            rows);
        Assert.Equal(6, board.GetProperty("players").GetInt64());

        // A shorter list ranks the same way, and a player's own rank agrees with the list.
        var top2 = await server.GetJsonAsync($"/leaderboards/HIGHSCORE?top=2&player={players[3]}");
        Assert.Equal([1L, 1L], top2.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
        Assert.Equal(4, top2.GetProperty("player").GetProperty("rank").GetInt64());
        var tied = await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={players[5]}");
        Assert.Equal(1, tied.GetProperty("player").GetProperty("rank").GetInt64());

        // A better score moves the player up.
        var (late, _) = await server.RegisterAsync();
        await server.SeedBestAsync(late, 250);
        Assert.Equal(4, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={late}")).GetProperty("player").GetProperty("rank").GetInt64());
    }

    // A rank adds up the players of the score bands above and counts rows in its own band only: a
    // player counted in the wrong band, or not moved out of the old one, shows up as a rank that
    // disagrees with the list.
    [Fact]
    public async Task A_players_own_rank_agrees_with_the_list_across_score_bands_and_after_moving_up()
    {
        await using var server = await RunningServer.StartAsync();
        long[] scores = [0, 1, 999, 1000, 1001, 1999, 2000, 2000, 5500, 12_345, 999_999, 1_000_000];
        var players = new List<string>();
        foreach (long score in scores)
        {
            var (id, _) = await server.RegisterAsync();
            await server.SeedBestAsync(id, score);
            players.Add(id);
        }

        async Task AgreeAsync()
        {
            var rows = (await server.GetJsonAsync("/leaderboards/HIGHSCORE?top=100")).GetProperty("rows").EnumerateArray()
                .ToDictionary(r => r.GetProperty("playerId").GetString()!, r => r.GetProperty("rank").GetInt64());
            foreach (var id in players)
                Assert.Equal(rows[id], (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={id}")).GetProperty("player").GetProperty("rank").GetInt64());
        }

        await AgreeAsync();
        // Within a band, into the next one, and far up; a lower score changes nothing.
        foreach (var (who, score) in new[] { (0, 500L), (2, 1000L), (3, 7000L), (1, 2_000_000L), (5, 10L) })
            await server.SeedBestAsync(players[who], score);
        await AgreeAsync();
        Assert.Equal(1, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={players[1]}")).GetProperty("player").GetProperty("rank").GetInt64());
    }

    [Fact]
    public async Task Top_defaults_to_ten_and_a_player_without_a_score_reads_null()
    {
        await using var server = await RunningServer.StartAsync();
        for (int i = 0; i < 12; i++)
        {
            var (id, _) = await server.RegisterAsync();
            await server.SeedBestAsync(id, i * 10);
        }
        var (idle, _) = await server.RegisterAsync();

        var board = await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={idle}");
        Assert.Equal(10, board.GetProperty("rows").GetArrayLength());
        Assert.Equal(110, board.GetProperty("rows")[0].GetProperty("score").GetInt64());
        Assert.Equal(JsonValueKind.Null, board.GetProperty("player").ValueKind);
        Assert.Equal(12, (await server.GetJsonAsync("/leaderboards/HIGHSCORE?top=100")).GetProperty("rows").GetArrayLength());
        Assert.False((await server.GetJsonAsync("/leaderboards/HIGHSCORE")).TryGetProperty("player", out _));
    }

    /// <summary>
    /// The bounds are tried just outside 1 to 100, and 99999999999 does not fit a 32-bit integer.
    /// The last id has the right length but ends in a capital F, and ids are lower-case hex.
    /// </summary>
    [Theory]
    [InlineData("top=0")]
    [InlineData("top=101")]
    [InlineData("top=-1")]
    [InlineData("top=ten")]
    [InlineData("top=")]
    [InlineData("top=99999999999")]
    [InlineData("player=")]
    [InlineData("player=nobody")]
    [InlineData("player=0123456789abcdef0123456789abcdeF")]
    public async Task A_bad_query_is_400(string query)
    {
        await using var server = await RunningServer.StartAsync();
        using var response = await server.Client.GetAsync($"/leaderboards/HIGHSCORE?{query}");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }
}
