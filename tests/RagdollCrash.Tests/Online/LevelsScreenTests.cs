/*
 * Drives the start screen's levels panel through whole player journeys: listing, rating,
 * downloading, playing, sending a run and watching a replay. The online tests start a
 * BackendServer of their own and publish levels through LevelShare under a separate account, then
 * open an OnlineGame on that server; the offline test puts files in the data folder instead.
 * Network results arrive while frames run, so each of them is awaited with Until before it is
 * asserted, usually with the panel's status as the failure message. Buttons on the panel go
 * through Tap, which presses at a screen position, while the menu's own are clicked by name.
 */
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Screens;
using RagdollCrash.Tests.Maps;

namespace RagdollCrash.Tests.Online;

/// <summary>The LEVELS panel of the start screen against the real server, clicked as a player would.</summary>
public sealed class LevelsScreenTests
{
    /// <summary>Taps a button once the panel's scale-in entrance is over (a third of a second), where it stands.</summary>
    static void Tap(OnlineGame game, UiButton button)
    {
        game.Host.Step(20);
        // The centre is read only after the frames above, since the button's place on screen is
        // not settled while the panel still scales in.
        var at = button.ScreenRect(game.Host.ScreenSize).Center;
        game.Host.Input.PointerDown(at);
        game.Host.Input.PointerUp(at);
        game.Host.Frame();
    }

    [Fact]
    public async Task The_panel_lists_shared_levels_with_pictures_downloads_rates_and_plays_one_and_keeps_it_for_offline()
    {
        await using var server = await BackendServer.StartAsync();
        using (var share = new LevelShare(server.Url))
        {
            // The in-memory store keeps the publisher's credentials out of the game's data folder,
            // so the game below signs in as a different player.
            var token = (await share.TokenAsync(PreferenceStore.InMemory())).Value!;
            Assert.True((await share.PublishAsync(UserLevel.Read(MapFileTests.Small, "a.json"), token)).Ok);
            // A changed name makes this a second level instead of the first one again. It is
            // expected at the top of the list, and the card 0 used below relies on that.
            Assert.True((await share.PublishAsync(UserLevel.Read(MapFileTests.Small.Replace("TEST YARD", "SECOND YARD", StringComparison.Ordinal), "b.json"), token)).Ok);
        }
        using var game = new OnlineGame(server.Url);
        game.Host.Step(2);
        game.Host.Click("btnLevels");
        var panel = game.Host.CurrentScene!.Find("panelLevels")!.GetComponent<LevelsPanel>()!;
        // Waits for the levels themselves and not just for filled slots, because the picture
        // checked below needs the level's content.
        Assert.True(game.Until(() => panel.Slots.Count(s => s?.Level is not null) == 2), panel.Status);
        Assert.Equal(["SECOND YARD", "TEST YARD"], panel.Slots.Where(s => s is not null).Select(s => s!.Name));
        // The picture is drawn from the level that came down.
        Assert.NotNull(panel.cards[0].Picture.picture);

        // Stars count from zero, so index 3 is the fourth star. As the only rating on the level,
        // it makes the entry's rating exactly 4.0.
        Tap(game, panel.cards[0].Stars[3]);
        Assert.True(game.Until(() => panel.Status.StartsWith("YOU RATED", StringComparison.Ordinal)), panel.Status);
        Assert.Equal(4.0, panel.Slots[0]!.Entry!.rating);

        Tap(game, panel.cards[0].Action);
        Assert.True(game.Until(() => panel.Status.StartsWith("DOWNLOADED", StringComparison.Ordinal)), panel.Status);
        // A fresh library reads the folder from disk, which shows that the download was written
        // there and is not just held by the panel.
        var kept = new LevelLibrary(game.DataDir).All();
        Assert.Equal("SECOND YARD", Assert.Single(kept).Level.Map.name);

        // MY LEVELS reads the data folder: the download is there to play offline.
        Tap(game, panel.tabs[3]);
        Assert.Equal("SECOND YARD", panel.Slots[0]!.Name);
        Tap(game, panel.cards[0].Play);
        Assert.True(game.Until(() => game.Host.CurrentScene?.Name == GameScenes.Game));
        // The hash ties the level being played to the downloaded file; the next check shows that
        // its map was really placed in the scene.
        Assert.Equal(kept[0].Level.Hash, PlayedLevel.CurrentOf(game.Host)!.Hash);
        Assert.Equal("SECOND YARD", MapManager.Instance!.Placed!.Map.name);
    }

    /// <summary>The players the server has registered.</summary>
    static long Players(BackendServer server)
    {
        // Read-only, because the server is still running on this database. Without pooling,
        // disposing the connection really closes the file, so no handle is left on it in the
        // server's data folder.
        using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.DataDir, "ragdollcrash-server.db")};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        // SQLite returns the count as a boxed long, so it has to be unboxed as long; a cast to int
        // would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_player_without_an_account_rating_twice_at_once_is_registered_once_by_the_game_sign_in()
    {
        await using var server = await BackendServer.StartAsync();
        using (var share = new LevelShare(server.Url))
            Assert.True((await share.PublishAsync(UserLevel.Read(MapFileTests.Small, "a.json"), (await share.TokenAsync(PreferenceStore.InMemory())).Value!)).Ok);

        using var game = new OnlineGame(server.Url);
        var board = game.Host.CurrentScene!.GetRegistered<LeaderBoardAndroid>()!;
        Assert.True(game.Until(() => board.IsAuthenticated), "the menu did not sign in");
        // One is the publisher above, the other the player this game registered when it signed in.
        Assert.Equal(2, Players(server));
        game.Host.Click("btnLevels");
        var panel = game.Host.CurrentScene!.Find("panelLevels")!.GetComponent<LevelsPanel>()!;
        Assert.True(game.Until(() => panel.Slots[0] is not null), panel.Status);

        // The account forgotten (as when the backend no longer knows its token), two ratings ask for a
        // token before any answer: both wait for the one sign-in, which registers once.
        game.Host.Prefs.SetString(PlayerAccount.IdKey, "");
        game.Host.Prefs.SetString(PlayerAccount.TokenKey, "");
        // No frame runs between the two calls, so the second rating is asked for before the first
        // can have been answered.
        panel.Rate(0, 2);
        panel.Rate(0, 5);
        Assert.True(game.Until(() => panel.Waiting == 0), panel.Status);
        Assert.StartsWith("YOU RATED", panel.Status, StringComparison.Ordinal);
        // The two from before plus one new registration. Had each rating registered for itself,
        // there would be 4.
        Assert.Equal(3, Players(server));
        Assert.True(board.IsAuthenticated);
        Assert.True(PlayerAccount.IsId(game.Host.Prefs.GetString(PlayerAccount.IdKey)));
    }

    [Fact]
    public async Task A_run_played_on_a_level_waits_in_the_outbox_goes_to_its_board_and_its_best_run_plays_on_the_replay_screen()
    {
        await using var server = await BackendServer.StartAsync();
        var level = UserLevel.Read(MapFileTests.Small, "a.json");
        using (var share = new LevelShare(server.Url))
            Assert.True((await share.PublishAsync(level, (await share.TokenAsync(PreferenceStore.InMemory())).Value!)).Ok);

        // The folder is made here because two games in turn use it: OnlineGame deletes only a
        // folder it created itself, so the finally block removes this one.
        string data = Directory.CreateTempSubdirectory("rc-level-run-").FullName;
        try
        {
            using (var game = new OnlineGame(server.Url, data))
            {
                // Registration is over before the run is played, so this sign-in does not carry
                // the run away and its file can be found in the outbox below.
                Assert.True(game.Until(() => PlayerAccount.IsId(game.Host.Prefs.GetString(PlayerAccount.IdKey))), "the game did not register");
                game.Host.Click("btnLevels");
                var panel = game.Host.CurrentScene!.Find("panelLevels")!.GetComponent<LevelsPanel>()!;
                Assert.True(game.Until(() => panel.Slots[0] is not null), panel.Status);
                Tap(game, panel.cards[0].Play);
                Assert.True(game.Until(() => game.Host.CurrentScene?.Name == GameScenes.Game));
                game.Host.Step(2);
                Assert.Equal("result", new RunDriver(game.Host).Launch(1f).Outcome);
                // The level's new best waits in the outbox, as a map's does, for the next sign-in.
                Assert.StartsWith($"level-{level.Hash}-", Path.GetFileName(Assert.Single(Directory.GetFiles(Path.Combine(data, RunOutbox.FolderName)))));
            }
            // The first game has been shut down by now. This one finds the same account and the
            // waiting run in the shared folder.
            using (var again = new OnlineGame(server.Url, data))
            {
                // Sent at the start screen's sign-in and played again on the level by the server.
                Assert.True(again.Until(() => server.Client.GetStringAsync($"/levels/{level.Hash}/leaderboard").GetAwaiter().GetResult().Contains("\"bestRun\":\"", StringComparison.Ordinal), 20));
                again.Host.Click("btnLevels");
                var panel = again.Host.CurrentScene!.Find("panelLevels")!.GetComponent<LevelsPanel>()!;
                Assert.True(again.Until(() => panel.Slots[0] is not null), panel.Status);
                Tap(again, panel.cards[0].Best);
                var replay = Game.Replay.ReplayPlayer.Instance!;
                // A message ends the wait as well as a track, so a failed replay stops here at
                // once and the next line shows its text.
                Assert.True(again.Until(() => replay.Track is not null || replay.Message is not null, 20), panel.Status);
                Assert.Null(replay.Message);
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [Fact]
    public void Offline_the_panel_opens_on_the_data_folders_levels_keeps_its_keys_to_itself_and_plays_one()
    {
        using var game = new OnlineGame(null);
        var library = new LevelLibrary(game.DataDir);
        // Writing a file does not create its folder, so the folder must exist first.
        Directory.CreateDirectory(library.Folder);
        File.WriteAllText(Path.Combine(library.Folder, "mine.json"), MapFileTests.Small);
        // The altered name makes this file one the library refuses: it gets no slot, only a place
        // in the status count.
        File.WriteAllText(Path.Combine(library.Folder, "broken.json"), MapFileTests.Small.Replace("TEST YARD", "../YARD", StringComparison.Ordinal));
        game.Host.Step(2);
        game.Host.Click("btnLevels");
        var panel = LevelsPanel.Showing(game.Host.CurrentScene!)!;
        Assert.Equal(LevelsScreen.Tabs.Length - 1, panel.Tab);
        Assert.Equal("TEST YARD", Assert.Single(panel.Slots, s => s is not null)!.Name);
        Assert.Contains("1 FILE COULD NOT BE READ", panel.Status);

        // Enter is not PLAY of the menu beneath; Esc closes the panel and asks nothing.
        foreach (var key in new[] { RagdollCrash.Engine.Input.Key.Enter, RagdollCrash.Engine.Input.Key.Escape })
        {
            // Press and release each get a frame of their own, so the key is seen going down and
            // is up again before the next one.
            game.Host.Input.KeyDown(key);
            game.Host.Frame();
            game.Host.Input.KeyUp(key);
            game.Host.Frame();
        }
        Assert.Null(LevelsPanel.Showing(game.Host.CurrentScene!));
        // Enter reaching the menu would have opened the map panel, and Esc the exit question; both
        // must still be hidden.
        Assert.False(game.Host.CurrentScene!.Find("panelMap")!.activeInHierarchy);
        Assert.False(game.Host.CurrentScene!.Find("panelExit")!.activeInHierarchy);

        game.Host.Click("btnLevels");
        Tap(game, panel.cards[0].Play);
        // Asserted without waiting: the level is already on disk, so the tap's own frame is enough
        // to change the scene.
        Assert.Equal(GameScenes.Game, game.Host.CurrentScene!.Name);
        Assert.Equal("TEST YARD", MapManager.Instance!.Placed!.Map.name);
    }
}
