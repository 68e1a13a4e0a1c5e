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
