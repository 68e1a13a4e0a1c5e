using System.Net.Http.Json;
using System.Text.Json;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>The leaderboard: each map's best run sent to the backend, which plays it again and ranks the
/// sum of the verified bests under the player's own id; its view, and the player's own board when the
/// backend is not there.</summary>
public sealed class LeaderboardTests
{
    /// <summary>Bests on every map of the game, and one on a map number the game does not have.</summary>
    static (string Dir, long Total) WithBests()
    {
        // This score stays out of the total returned, so a game that summed it would report 50 too
        // many.
        var values = new List<(string, object)> { (PrefKeys.BestScore(26), 50) };
        long total = 0;
        foreach (var m in MapLoader.LoadAll())
        {
            // Map number 0 gets 100, number 1 gets 200 and so on, so the expected sum changes with
            // each map left out or counted twice.
            values.Add((PrefKeys.BestScore(m.number), 100 * (m.number + 1)));
            total += 100 * (m.number + 1);
        }
        return (Saved.Folder([.. values]), total);
    }

    static void Reported(OnlineGame game)
    {
        // The report ends once the backend has played the run again, on its own worker.
        Assert.True(game.Until(() => LeaderBoardAndroid.Instance is { IsAuthenticated: true, PendingReport.IsDone: true }, realSeconds: 30), "the runs were never reported");
        // The answer is read by the routine that sent it, in the next frame.
        game.Run(0.05);
    }

    static string Text(OnlineGame game, string name) => game.Host.CurrentScene!.Find(name)!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text;

    /// <summary>Plays a launch in the game scene over the data folder, with the backend set: a map's new
    /// best waits in the outbox for the next start. Returns the total the game showed.</summary>
    static int PlayedOnline(string server, string dir, string? vehicle = null, float power = 0.8f)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, Server = server, Vehicle = vehicle });
        host.Step(2);
        var run = new RunDriver(host).Launch(power);
        host.Shutdown();
        Assert.Equal("result", run.Outcome);
        return run.Total;
    }

    /// <summary>Another player, with a run of their own played and verified on the backend.</summary>
    static async Task<(string Id, int Total)> OtherPlayer(BackendServer server, string? vehicle, float power)
    {
        string dir = Saved.Folder();
        int total = PlayedOnline(server.Url, dir, vehicle, power);
        byte[] recording = File.ReadAllBytes(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)).Single());
        Directory.Delete(dir, true);
        using var reg = await server.Client.PostAsync("/players", null);
        var body = await reg.Content.ReadFromJsonAsync<JsonElement>();
        string id = body.GetProperty("id").GetString()!;
        using var request = new HttpRequestMessage(HttpMethod.Post, RunOutbox.Route) { Content = new ByteArrayContent(recording) };
        request.Headers.Authorization = new("Bearer", body.GetProperty("token").GetString());
        using var sent = await server.Client.SendAsync(request);
        string run = (await sent.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetString()!;
        for (int i = 0; i < 1500 && (await server.Client.GetFromJsonAsync<JsonElement>($"/runs/{run}")).GetProperty("status").GetString() == "pending"; i++)
            await Task.Delay(20);
        return (id, total);
    }

    [Fact]
    public async Task A_maps_new_best_run_reaches_the_board_verified_under_the_players_own_id()
    {
        await using var server = await BackendServer.StartAsync();
        string dir = Saved.Folder();
        int total = PlayedOnline(server.Url, dir);
        Assert.Single(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));
        var leader = await OtherPlayer(server, "JEEP", 0.8f);
        var last = await OtherPlayer(server, null, 0.3f);
        Assert.True(leader.Total > total && total > last.Total, $"the runs score {leader.Total}, {total}, {last.Total}");
        string id;
        using (var game = new OnlineGame(server.Url, dir))
        using (var log = new LogTap())
        {
            Reported(game);
            id = game.Host.Prefs.GetString(PlayerAccount.IdKey);
            string token = game.Host.Prefs.GetString(PlayerAccount.TokenKey);
            Assert.True(PlayerAccount.IsId(id));
            Assert.Contains("Update Score Success", log.Lines);
            Assert.Contains(log.Lines, l => l.StartsWith($"leaderboard: the run of map 0 is verified: {total} points", StringComparison.Ordinal));
            // Taken: it waits no more.
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));

            game.Host.Click("btnLeaderboard");
            Assert.True(game.Until(() => game.Host.CurrentScene!.Find("PanelLeaderboard")!.GetComponent<LeaderboardView>()!.Showing == LeaderboardView.Board.Online));
            Assert.Equal(("1", "PLAYER " + leader.Id[..6].ToUpperInvariant(), leader.Total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), (Text(game, "txtLbRank0"), Text(game, "txtLbName0"), Text(game, "txtLbScore0")));
            Assert.Equal(("2", "YOU", total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), (Text(game, "txtLbRank1"), Text(game, "txtLbName1"), Text(game, "txtLbScore1")));
            Assert.StartsWith("YOUR RANK 2 OF 3", Text(game, "txtLbFooter"));
            Assert.False(game.Host.IsShown("lbRow3"));
            // The token is the player's secret: in the saved progress and the request header, nowhere else.
            Assert.DoesNotContain(log.Lines, l => l.Contains(token, StringComparison.Ordinal));
            Assert.DoesNotContain(token, string.Join("|", game.Host.CurrentScene!.RootObjects.Select(o => o.name)));
        }
        var board = await server.Client.GetFromJsonAsync<JsonElement>($"/leaderboards/HIGHSCORE?player={id}");
        Assert.Equal(total, board.GetProperty("player").GetProperty("score").GetInt64());

        // Registered once: the next start signs in with what was kept.
        using (var game = new OnlineGame(server.Url, dir))
        using (var log = new LogTap())
        {
            Reported(game);
            Assert.Equal(id, game.Host.Prefs.GetString(PlayerAccount.IdKey));
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("leaderboard: registered", StringComparison.Ordinal));
        }
        board = await server.Client.GetFromJsonAsync<JsonElement>("/leaderboards/HIGHSCORE");
        Assert.Equal(3, board.GetProperty("players").GetInt64());
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Credentials_the_backend_no_longer_knows_are_dropped_and_the_player_registers_afresh()
    {
        await using var server = await BackendServer.StartAsync();
        string dir = Saved.Folder();
        int total = PlayedOnline(server.Url, dir);
        Saved.Write(dir, (PlayerAccount.IdKey, new string('a', 32)), (PlayerAccount.TokenKey, "from-an-old-database"));
        using var game = new OnlineGame(server.Url, dir);
        using var log = new LogTap();

        Assert.True(game.Until(() => log.Lines.Contains("Update Score Fail")));
        game.Run(0.1);
        Assert.False(LeaderBoardAndroid.Instance!.IsAuthenticated);
        Assert.Equal("", game.Host.Prefs.GetString(PlayerAccount.IdKey));
        // Not taken: the run still waits, and goes with the new registration.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));

        game.Host.Click("btnLeaderboard");
        Reported(game);
        Assert.True(game.Until(() => game.Host.CurrentScene!.Find("PanelLeaderboard")!.GetComponent<LeaderboardView>()!.Showing == LeaderboardView.Board.Online));
        Assert.Equal("YOU", Text(game, "txtLbName0"));
        Assert.Equal(total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(game, "txtLbScore0"));
    }

    [Theory]
    [InlineData(false, "OFFLINE: YOUR OWN BEST SCORES")]
    [InlineData(true, "THE SERVER CANNOT BE REACHED: YOUR OWN BEST SCORES")]
    public void Without_the_backend_the_view_is_the_players_own_board(bool refused, string status)
    {
        var (dir, total) = WithBests();
        // The game ends before its folder goes: its writers (progress, analytics) are done then.
        using (var game = new OnlineGame(refused ? OnlineGame.RefusedAddress() : null, dir))
        {
            game.Run(0.5);
            game.Host.Click("btnLeaderboard");
            var view = game.Host.CurrentScene!.Find("PanelLeaderboard")!.GetComponent<LeaderboardView>()!;
            Assert.True(game.Until(() => view.Showing == LeaderboardView.Board.Local));

            Assert.Equal(status, Text(game, "txtLbStatus"));
            var maps = MapLoader.LoadAll();
            Assert.Equal(maps[0].name.ToUpperInvariant(), Text(game, "txtLbName0"));
            Assert.Equal("100", Text(game, "txtLbScore0"));
            // One row per map, as far as the view has rows.
            Assert.True(game.Host.IsShown("lbRow" + (Math.Min(maps.Count, LeaderboardScreen.RowCount) - 1)));
            if (maps.Count < LeaderboardScreen.RowCount) Assert.False(game.Host.IsShown("lbRow" + maps.Count));
            Assert.Equal("TOTAL " + total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(game, "txtLbFooter"));

            // On the board (the shade lies under all of it): it stays.
            game.Host.Click("PanelLeaderboard");
            Assert.True(game.Host.IsShown("PanelLeaderboard"));
            game.Host.Click("btnCloseLB");
            Assert.False(game.Host.IsShown("PanelLeaderboard"));
            game.Host.Click("btnLeaderboard");
            // Beside the board: the shade.
            game.Host.Input.PointerDown(new System.Numerics.Vector2(20, 20));
            game.Host.Input.PointerUp(new System.Numerics.Vector2(20, 20));
            game.Host.Frame();
            Assert.False(game.Host.IsShown("PanelLeaderboard"));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_odd_board_answer_shows_the_rows_that_read_and_leaves_out_the_rest()
    {
        // One answer for every request: it registers the player (id and token) and is the board, whose
        // count is a text, one row has a text for its rank, one has no usable id, and the own row is broken.
        const string own = "0123456789abcdef0123456789abcdef";
        using var server = new TinyHttpServer($$"""
            { "id": "{{own}}", "token": "secret", "players": "many",
              "rows": [ { "rank": 1, "playerId": "abcdef0123456789abcdef0123456789", "score": 900 },
                        { "rank": "first", "playerId": "x", "score": 5 }, "row",
                        { "rank": 2, "playerId": 7, "score": 800 } ],
              "player": { "rank": "x" } }
            """);
        var (dir, _) = WithBests();
        using (var game = new OnlineGame(server.Url.TrimEnd('/'), dir))
        {
            Assert.True(game.Until(() => LeaderBoardAndroid.Instance is { IsAuthenticated: true }));
            game.Host.Click("btnLeaderboard");
            var view = game.Host.CurrentScene!.Find("PanelLeaderboard")!.GetComponent<LeaderboardView>()!;
            Assert.True(game.Until(() => view.Showing is not (LeaderboardView.Board.None or LeaderboardView.Board.Loading)));

            Assert.Equal(LeaderboardView.Board.Online, view.Showing);
            Assert.Equal("ALL MAPS  ·  0 PLAYERS", Text(game, "txtLbStatus"));
            Assert.Equal(("1", "PLAYER ABCDEF", "900"), (Text(game, "txtLbRank0"), Text(game, "txtLbName0"), Text(game, "txtLbScore0")));
            Assert.Equal(("2", "PLAYER ", "800"), (Text(game, "txtLbRank1"), Text(game, "txtLbName1"), Text(game, "txtLbScore1")));
            Assert.False(game.Host.IsShown("lbRow2"));
            Assert.Equal("NO SCORE OF YOURS ON THE BOARD YET", Text(game, "txtLbFooter"));
        }
        Directory.Delete(dir, true);
    }
}
