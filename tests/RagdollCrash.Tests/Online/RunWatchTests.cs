/*
 * Plays whole games against a local server, following runs from their end to the board and back as
 * replays. The first test uses a real backend and two players with separate data folders. The
 * others use a server with one canned answer for every request, which fixes the status, header or
 * body under test. Each game is stepped on its own clock until a condition holds, then its panels,
 * outbox folder and request count are checked. A game must be closed before its folder is deleted.
 */
using System.Net.Http.Json;
using System.Text.Json;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>A run on its way to the board as it ends, the result panel following it to its rank, and
/// the best runs watched from the board: downloaded from the backend and played on the replay screen.</summary>
public sealed class RunWatchTests
{
    /// <summary>
    /// Looks the object up in the current scene on each call, so a polling condition sees fresh
    /// text. A missing name fails the test with a null reference instead of returning an empty
    /// string.
    /// </summary>
    static string Text(OnlineGame game, string name) => game.Host.CurrentScene!.Find(name)!.GetComponent<UiText>()!.text;

    static LeaderboardView View(OnlineGame game) => game.Host.CurrentScene!.Find("PanelLeaderboard")!.GetComponent<LeaderboardView>()!;

    /// <summary>Signs in and opens the backend's board (the sum over the maps).</summary>
    static void OpenBoard(OnlineGame game)
    {
        // The click waits for sign-in and for the pending report to finish. The board then opens
        // on the sum over the maps, so one press of btnLbNext leads to map 0.
        Assert.True(game.Until(() => LeaderBoardAndroid.Instance is { IsAuthenticated: true, PendingReport.IsDone: true }));
        game.Host.Click("btnLeaderboard");
        Assert.True(game.Until(() => View(game).Showing == LeaderboardView.Board.Online));
    }

    /// <summary>A player the backend knows, with the id and token kept in a fresh data folder.</summary>
    static async Task<string> RegisteredFolder(BackendServer server)
    {
        using var reg = await server.Client.PostAsync("/players", null);
        var body = await reg.Content.ReadFromJsonAsync<JsonElement>();
        // The store is closed again before the folder is handed out, because a game started on it
        // needs the folder lock.
        return Saved.Folder((PlayerAccount.IdKey, body.GetProperty("id").GetString()!), (PlayerAccount.TokenKey, body.GetProperty("token").GetString()!));
    }

    [Fact]
    public async Task Watching_a_downloaded_best_run_ends_with_the_uploaders_hash_and_score()
    {
        await using var server = await BackendServer.StartAsync();
        string uploaderDir = await RegisteredFolder(server);
        // Declared outside the uploader's block because the watcher's replay is compared with them
        // after that game has closed.
        string bodies, full;
        int total;
        var panel = new List<string>();
        // The uploader: the run goes as it ends, and the result panel follows it to its rank.
        using (var uploader = new OnlineGame(server.Url, uploaderDir, scene: GameScenes.Game))
        {
            uploader.Host.Step(2);
            var run = new RunDriver(uploader.Host).Launch(0.8f);
            Assert.Equal("result", run.Outcome);
            total = run.Total;
            bodies = RunFingerprint.Of(uploader.Host.CurrentScene);
            full = RunFingerprint.Full(uploader.Host.CurrentScene);
            // The condition also samples the panel on every poll, keeping a line only when it
            // differs from the one before. That catches the passing PENDING text, which is gone by
            // the time the run is verified, and gives the failure message its history.
            Assert.True(uploader.Until(() =>
            {
                string line = Text(uploader, "txtRunReport");
                if (panel.Count == 0 || panel[^1] != line) panel.Add(line);
                return RecordingManager.Instance!.Report is { State: RunReports.State.Verified };
            }, realSeconds: 60), "the run was never verified: " + string.Join(" | ", panel));
            // The condition looked at the report's state, not at the label, so the game runs a
            // moment longer before the final text is read.
            uploader.Run(0.05);
            Assert.Contains("PENDING: BEING CHECKED", panel);
            Assert.Equal("VERIFIED: RANK 1 ON THIS MAP", Text(uploader, "txtRunReport"));
            // A verified run has left the outbox, so nothing remains to be sent again.
            Assert.Empty(Directory.GetFiles(Path.Combine(uploaderDir, RunOutbox.FolderName)));
        }

        // The watcher: another player, on map 0's board, watches the best run.
        string watcherDir = Saved.Folder();
        using (var watcher = new OnlineGame(server.Url, watcherDir))
        {
            OpenBoard(watcher);
            Assert.False(watcher.Host.IsShown("btnLbWatch0"), "the sum of the maps is no run to watch");
            watcher.Host.Click("btnLbNext");
            Assert.True(watcher.Until(() => View(watcher) is { Showing: LeaderboardView.Board.Online, Map: 0 }));
            // The board groups digits the invariant way, so 4321 reads as 4,321 whatever the
            // machine's culture.
            Assert.Equal(total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Text(watcher, "txtLbScore0"));
            Assert.True(watcher.Host.IsShown("btnLbWatch0"));

            watcher.Host.Click("btnLbWatch0");
            Assert.True(watcher.Until(() => ReplayPlayer.Instance is { IsOpen: true }));
            var replay = ReplayPlayer.Instance!;
            // The player can be open before its track is ready, so this wait comes before Message
            // and Track are read.
            replay.WaitForTrack();
            Assert.Null(replay.Message);
            // The replay must end with the same two fingerprints and score that were taken from
            // the uploader's own scene, which shows that the downloaded recording reproduces the
            // run.
            Assert.Equal((bodies, full, total), (replay.Track!.EndBodies, replay.Track.EndFingerprint, replay.Track.Total));
            // Kept in the data folder's cache, whose name is the run's own id.
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(watcherDir, LeaderboardView.CacheFolder)));
            Assert.Matches("^[0-9a-f]{32}\\.rec$", Path.GetFileName(kept));
        }
        Directory.Delete(uploaderDir, true);
        Directory.Delete(watcherDir, true);
    }

    /// <summary>A registered player's run on map 0, ended and sent once to a server that did not take it.</summary>
    static OnlineGame SentOnceAndWaiting(TinyHttpServer server, string dir)
    {
        // The server's Url ends with a slash and the game is given it without one. The caller owns
        // the returned game and must dispose of it before deleting the folder.
        var game = new OnlineGame(server.Url.TrimEnd('/'), dir, scene: GameScenes.Game);
        game.Host.Step(2);
        Assert.Equal("result", new RunDriver(game.Host).Launch(0.8f).Outcome);
        // Both conditions are needed: the server can have counted the request before the game has
        // handled the answer and put the run back to Waiting.
        Assert.True(game.Until(() => server.Count("POST /runs") == 1 && RecordingManager.Instance!.Report is { State: RunReports.State.Waiting }));
        return game;
    }

    /// <summary>
    /// With an id and token already saved, the game starts as a known player and does not depend on
    /// the canned server answering a registration.
    /// </summary>
    static string RegisteredPlayer() => Saved.Folder((PlayerAccount.IdKey, new string('a', 32)), (PlayerAccount.TokenKey, "kept-token"));

    [Fact]
    public void A_run_the_backend_cannot_take_now_stays_in_the_outbox_and_is_tried_again_later_and_later()
    {
        using var server = new TinyHttpServer("""{"error":"the store is down"}""", status: 503);
        string dir = RegisteredPlayer();
        using (var game = SentOnceAndWaiting(server, dir))
        {
            int Sent() => server.Count("POST /runs");
            game.Run(0.05);
            Assert.Equal("NOT SENT YET: TRIED AGAIN SOON", Text(game, "txtRunReport"));
            // Tried again 2 s later, then 4 s after that, on the game's clock.
            game.Run(1.5);
            // Only about 1.5 s of the first 2 s wait have passed, so a second request here would
            // be too early.
            Assert.Equal(1, Sent());
            Assert.True(game.Until(() => Sent() == 2));
            game.Run(3);
            // 3 s into the second wait of 4 s: had the wait stayed at 2 s, a third request would
            // already have been counted.
            Assert.Equal(2, Sent());
            Assert.True(game.Until(() => Sent() == 3));
            // Nothing lost: the run still waits, and the player is still known.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));
            Assert.True(PlayerAccount.IsRegistered);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>Retry-After is longer than the 2 s, then 4 s, the sender would wait on its own: the next
    /// try waits for it, counted on the game's clock.</summary>
    [Theory]
    [InlineData(429)]
    [InlineData(503)]
    public void A_backend_that_asks_to_be_left_alone_for_a_while_gets_no_run_sooner_and_the_run_stays_in_the_outbox(int status)
    {
        using var server = new TinyHttpServer("""{"error":"busy"}""", status, default, "Retry-After: 10");
        string dir = RegisteredPlayer();
        using (var game = SentOnceAndWaiting(server, dir))
        {
            int Sent() => server.Count("POST /runs");
            // Left to its own schedule the sender would have tried again after 2 s and once more
            // at about 6 s, making three requests by now. A count of one therefore shows that the
            // header was obeyed.
            game.Run(9.5);
            Assert.Equal(1, Sent());
            // Waiting is asked for again so that the second refusal has been handled before the
            // outbox is checked.
            Assert.True(game.Until(() => Sent() == 2 && RecordingManager.Instance!.Report is { State: RunReports.State.Waiting }));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_run_the_backend_will_never_take_leaves_the_outbox_and_the_panel_says_why()
    {
        using var server = new TinyHttpServer("""{"error":"recording: line 1: rules: made with rules 0; this build plays rules 1"}""", status: 422);
        string dir = RegisteredPlayer();
        using (var game = new OnlineGame(server.Url.TrimEnd('/'), dir, scene: GameScenes.Game))
        {
            game.Host.Step(2);
            Assert.Equal("result", new RunDriver(game.Host).Launch(0.8f).Outcome);
            Assert.True(game.Until(() => RecordingManager.Instance!.Report is { State: RunReports.State.NotTaken }));
            // Longer than the 2 s after which a waiting run is first tried again, so a retry would
            // show in the request count below.
            game.Run(3);
            Assert.Equal("NOT TAKEN: MADE WITH RULES 0; THIS BUILD PLAYS RULES 1", Text(game, "txtRunReport"));
            Assert.Equal(1, server.Count("POST /runs"));
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, RunOutbox.FolderName)));
        }
        Directory.Delete(dir, true);
    }

    // One answer for every request: the player's registration, a board whose row names a run, the
    // player's own runs under this season and an older one, and (to WATCH) a file that is no recording.
    const string Season = "1-0123abcd";
    /// <summary>
    /// The doubled dollar sign leaves single braces to the JSON and makes double braces the
    /// interpolation. The path-like runId and the bare string "broken" are deliberate bad entries,
    /// which the board has to get past without losing the good ones.
    /// </summary>
    static readonly string Everything = $$"""
        { "id": "0123456789abcdef0123456789abcdef", "token": "secret", "players": 1, "season": "{{Season}}",
          "rows": [ { "rank": 1, "playerId": "abcdef0123456789abcdef0123456789", "score": 900, "runId": "{{new string('b', 32)}}" },
                    { "rank": 2, "playerId": "bbcdef0123456789abcdef0123456789", "score": 800, "runId": "../../etc" } ],
          "runs": [ { "id": "1", "status": "pending", "map": 0 },
                    { "id": "2", "status": "refused", "map": 1, "reason": "score: the run scores 957 when played again, not the 6000 claimed" },
                    { "id": "3", "status": "verified", "map": 0, "score": 4321, "rank": 2, "season": "{{Season}}" },
                    { "id": "4", "status": "verified", "map": 0, "score": 9999, "rank": 1, "season": "0-99999999" },
                    "broken" ] }
        """;

    [Fact]
    public void My_runs_lists_each_run_with_its_verdict_and_the_rules_of_an_older_season()
    {
        using var server = new TinyHttpServer(Everything);
        string dir = Saved.Folder();
        using (var game = new OnlineGame(server.Url.TrimEnd('/'), dir))
        {
            OpenBoard(game);
            Assert.EndsWith("RULES " + Season.ToUpperInvariant(), Text(game, "txtLbStatus"));
            game.Host.Click("btnMyRuns");
            Assert.True(game.Until(() => View(game).Showing == LeaderboardView.Board.Runs));

            // Names come from the loaded maps, so renaming a map does not break the expected rows.
            var maps = RagdollCrash.Game.Level.MapLoader.LoadAll();
            string Map(int n) => maps[n].name.ToUpperInvariant();
            Assert.Equal("MY RUNS", Text(game, "txtLbTitle"));
            Assert.Equal(Map(0) + ": PENDING", Text(game, "txtLbName0"));
            Assert.Equal(Map(1) + ": REFUSED", Text(game, "txtLbName1"));
            // A reason takes a row of its own, without its "score:" prefix, and moves later runs
            // down by one. Four readable runs plus two such extra lines fill rows 0 to 5, so a
            // hidden row 6 shows that "broken" got none.
            Assert.Equal("THE RUN SCORES 957 WHEN PLAYED AGAIN, NOT THE 6000 CLAIMED", Text(game, "txtLbName2"));
            Assert.Equal((Map(0) + ": VERIFIED, RANK 2", "4,321"), (Text(game, "txtLbName3"), Text(game, "txtLbScore3")));
            Assert.Equal(Map(0) + ": VERIFIED, RANK 1", Text(game, "txtLbName4"));
            Assert.Equal("UNDER OLDER RULES (0-99999999), ON THAT SEASON'S BOARD", Text(game, "txtLbName5"));
            Assert.False(game.Host.IsShown("lbRow6"));
            // The run of the older season counts as verified too, which makes two. The malformed
            // entry is in none of the counts.
            Assert.Equal("2 VERIFIED  ·  1 PENDING  ·  1 REFUSED  ·  0 WAITING", Text(game, "txtLbFooter"));
            Assert.False(game.Host.IsShown("btnLbWatch0"));

            // BOARD goes back.
            game.Host.Click("btnMyRuns");
            Assert.True(game.Until(() => View(game).Showing == LeaderboardView.Board.Online));
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_run_that_cannot_be_watched_says_so_on_the_board_and_nothing_else_changes()
    {
        using var server = new TinyHttpServer(Everything);
        string dir = Saved.Folder();
        using (var game = new OnlineGame(server.Url.TrimEnd('/'), dir))
        {
            OpenBoard(game);
            game.Host.Click("btnLbNext");
            Assert.True(game.Until(() => View(game) is { Showing: LeaderboardView.Board.Online, Map: 0 }));
            // A run id that is not one of the backend's is not asked for (nor made a file name).
            Assert.True(game.Host.IsShown("btnLbWatch0"));
            Assert.False(game.Host.IsShown("btnLbWatch1"));

            game.Host.Click("btnLbWatch0");
            Assert.True(game.Until(() => Text(game, "txtLbStatus").StartsWith("THE DOWNLOADED RUN", StringComparison.Ordinal)));
            Assert.Equal("THE DOWNLOADED RUN COULD NOT BE READ (DETAILS IN THE LOG)", Text(game, "txtLbStatus"));
            Assert.False(ReplayPlayer.Instance!.IsOpen);
            Assert.True(game.Host.IsShown("PanelLeaderboard"));
            // The unreadable file was not cached, so the next click on the same row has to ask the
            // server again.
            Assert.False(Directory.Exists(Path.Combine(dir, LeaderboardView.CacheFolder)));

            // The server gone: the same, with another reason.
            server.Dispose();
            game.Host.Click("btnLbWatch0");
            // This prefix differs from the earlier message, so the wait cannot be satisfied by
            // text left over from the first click.
            Assert.True(game.Until(() => Text(game, "txtLbStatus").StartsWith("THE RUN COULD NOT", StringComparison.Ordinal)));
            Assert.Equal("THE RUN COULD NOT BE DOWNLOADED: TRY AGAIN LATER", Text(game, "txtLbStatus"));
            Assert.False(ReplayPlayer.Instance!.IsOpen);
        }
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass a limit of 1000, while a limit of 100 refuses them.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, false)]
    [InlineData(1000, 1000, true)]
    public async Task A_download_larger_than_its_limit_is_refused(int size, long limit, bool taken)
    {
        using var server = new TinyHttpServer(new string('x', size));
        using var client = new BackendClient();
        var download = client.Download(server.Url + "runs/x/recording", limit);
        await Task.Run(() => SpinWait.SpinUntil(() => download.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal(taken, download.Result!.Ok);
        // A refused download hands over no bytes at all, not the part that fitted, so the expected
        // length is null.
        Assert.Equal(taken ? size : null, download.Bytes?.Length);
        if (!taken) Assert.Contains("more than the 100", download.Result.Error);
    }
}
