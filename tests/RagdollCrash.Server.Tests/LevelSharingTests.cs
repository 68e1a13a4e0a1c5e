/*
 * Drives level publishing, listing, rating, download and runs on levels against a server started
 * by each test. Most steps go through LevelShare, the game's client; raw requests are used where a
 * test needs the exact status, headers or bytes. Level builds the JSON to publish, and its name,
 * box position and floor height are varied to get distinct levels or one that never settles.
 * RatingsAsync and LevelRunAsync hold steps run on both SQLite and PostgreSQL, so a change there
 * affects both. A player is registered first for the token, and a run on a level is accepted only
 * after that level is published.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Services;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Tests;

/// <summary>Levels shared through the real server on 127.0.0.1, with the game's own client and reader.</summary>
public class LevelSharingTests
{
    /// <summary>A small level: a floor, a box to land on and the four start poses.</summary>
    internal static string Level(string name = "TEST YARD", float box = 6f, float floorY = 0f) => $$"""
        {
          "number": 0,
          "name": "{{name}}",
          "platforms": [
            { "name": "floor", "points": [[-50, {{floorY - 4}}], [60, {{floorY - 4}}], [60, {{floorY}}], [-50, {{floorY}}]] },
            { "name": "box", "style": "building", "points": [[{{box}}, 0], [{{box + 2}}, 0], [{{box + 2}}, 1.5], [{{box}}, 1.5]] }
          ],
          "checkEnd": [ { "x": 10, "y": 1, "w": 30, "h": 2 } ],
          "poses": [
            { "pose": "STANDING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "CROUCHING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "LYING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 },
            { "pose": "DIVING", "ground": [0, 0], "toward": [1, 0.5], "power": 30000 }
          ],
          "tour": { "center": [10, 5], "size": 12 }
        }
        """;

    /// <summary>
    /// Sends the bytes just as given, without the game's reader looking at them first, so a body
    /// the game would refuse still reaches the server. A null token leaves the Authorization header
    /// out, and cancelling ct drops the request while the server is still working on it. The caller
    /// disposes the response.
    /// </summary>
    static async Task<HttpResponseMessage> PostLevelAsync(RunningServer server, string? token, byte[] body, CancellationToken ct = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/levels") { Content = new ByteArrayContent(body) };
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        return await server.Client.SendAsync(request, ct);
    }

    static string Url(RunningServer server) => server.Client.BaseAddress!.ToString();

    [Fact]
    public async Task A_level_published_is_listed_downloaded_kept_and_played_offline_and_the_same_level_is_kept_once()
    {
        await using var server = await RunningServer.StartAsync();
        var (_, token) = await server.RegisterAsync();
        using var share = new LevelShare(Url(server));
        var yard = UserLevel.Read(Level(), "yard.json");

        var first = await share.PublishAsync(yard, token);
        Assert.True(first.Ok, first.Error);
        // The server answers with the hash the game worked out from its own reading, so both sides
        // name the level alike.
        Assert.Equal(yard.Hash, first.Value);
        // Spelt otherwise (comments, spacing, another number), it is the same level.
        var again = await share.PublishAsync(UserLevel.Read("// mine\n" + Level().Replace("\"number\": 0", "\"number\": 7", StringComparison.Ordinal), "again.json"), token);
        Assert.Equal(yard.Hash, again.Value);
        Assert.True((await share.PublishAsync(UserLevel.Read(Level("SECOND YARD", box: 9f), "b.json"), token)).Ok);
        // Three publishes leave two rows: the respelt level fell on the first one's row, and only
        // the level with another name and its box at 9 added one. The count is compared as a boxed
        // long, hence 2L.
        Assert.Equal(2L, server.Query("SELECT COUNT(*) FROM levels")[0][0]);

        var newest = await share.ListAsync("newest");
        Assert.True(newest.Ok, newest.Error);
        Assert.Equal(["SECOND YARD", "TEST YARD"], newest.Value!.levels.Select(l => l.name));
        Assert.Equal(2, newest.Value.total);

        // The library gets a folder apart from the server's data, so whatever it finds there can
        // only have come through the download.
        string data = RunningServer.NewDataDir();
        try
        {
            var library = new LevelLibrary(data);
            var got = await share.DownloadAsync(yard.Hash, library);
            Assert.True(got.Ok, got.Error);
            Assert.True(File.Exists(Path.Combine(library.DownloadFolder, yard.Hash + ".json")));
            // Offline from here: the level comes from the data folder and plays to its result.
            var kept = library.Find(yard.Hash)!;
            // The run takes the level found in the library, not the yard object already in memory,
            // so it proves that the saved file is complete enough to play.
            var run = Simulation.Run(new SimulationOptions { Pose = 0, Power = 1f, Level = kept });
            Assert.Equal("result", run.Outcome);
            Assert.True(run.Total > 0);
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>
    /// Each row holds a label for the failure message, a good level spoilt in one place, and part
    /// of the reason expected. The Replace calls depend on the exact text Level writes: if that
    /// text changes, a replacement finds nothing and the body stays a valid level. For the size
    /// case, 8500 pieces of 31 bytes add 263,500 bytes, just past the 262,144 allowed. In the huge
    /// number case the first three poses are changed, and the reason names the first of them,
    /// poses[0].
    /// </summary>
    public static readonly TheoryData<string, string, string> Hostile = new()
    {
        { "a path in its name", Level("../../etc/passwd"), "level: name: must not hold '/'" },
        { "a huge number", Level().Replace("30000 },", "1e300 },", StringComparison.Ordinal), "level: poses[0].power: must be a number from" },
        { "NaN", Level().Replace("\"size\": 12", "\"size\": NaN", StringComparison.Ordinal), "level: not valid JSON" },
        { "deep nesting", Level().Replace("\"size\": 12", "\"size\": " + new string('[', 5000) + new string(']', 5000), StringComparison.Ordinal), "nested deeper than the 8" },
        { "a million pieces", Level().Replace("\"platforms\": [", "\"platforms\": [" + string.Concat(Enumerable.Repeat("{\"points\":[[0,0],[1,0],[1,1]]},", 8500)), StringComparison.Ordinal), "level: size: more than the 262144 bytes" },
        { "no rest: the floor is out of reach below the start", Level(floorY: -490f), "level: trial: a launch on the level does not come to rest" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_level_is_refused_by_the_server_and_by_the_game_and_nothing_is_stored(string what, string body, string why)
    {
        await using var server = await RunningServer.StartAsync();
        var (_, token) = await server.RegisterAsync();

        using var response = await PostLevelAsync(server, token, Encoding.UTF8.GetBytes(body));
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Either status passes, since a body can be refused for its size or for what it holds; the
        // reason checked next is what tells the cases apart.
        Assert.True(response.StatusCode is HttpStatusCode.UnprocessableEntity or HttpStatusCode.RequestEntityTooLarge, $"{what}: {response.StatusCode} {answer}");
        Assert.Contains(why, answer.GetProperty("error").GetString());

        // The game reads the file with the same reader and sends nothing it refuses.
        string file = Path.Combine(server.DataDir, "hostile.json");
        await File.WriteAllTextAsync(file, body);
        using var share = new LevelShare(Url(server));
        var published = await share.PublishFileAsync(file, token);
        Assert.Null(published.Value);
        Assert.NotNull(published.Error);
        // Cuts the first seven characters, the length of "level: ", because the game's error is
        // matched without that prefix. "nested deeper than the 8" has no such prefix and becomes
        // "deeper than the 8", which is still part of the message. The trial case is only required
        // to give some error, as checked above.
        if (!why.Contains("trial", StringComparison.Ordinal)) Assert.Contains(why["level: ".Length..], published.Error);
        // Counted after both attempts, so one check covers the raw request and the game's client.
        Assert.Equal(0L, server.Query("SELECT COUNT(*) FROM levels")[0][0]);
    }

    [Fact]
    public async Task A_player_rates_a_level_once_a_second_rating_taking_the_place_of_the_first()
    {
        await using var server = await RunningServer.StartAsync();
        await RatingsAsync(server);
    }

    [PostgresFact]
    public async Task Levels_their_ratings_and_their_runs_keep_the_same_rules_on_PostgreSQL()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        // Declared after the schema, so it is disposed before it: the server stops using the
        // database before the schema's own clean-up runs.
        await using var server = await RunningServer.StartAsync(null, null, "--ConnectionStrings:Postgres", schema.ConnectionString);
        await RatingsAsync(server);
        // Runs on the server that already holds LOW and HIGH. LOW differs from the yard only in
        // its name, yet the yard must still count as unpublished here, so the name has to be part
        // of the hash.
        await LevelRunAsync(server, sqlite: false);
    }

    static async Task RatingsAsync(RunningServer server)
    {
        var (_, author) = await server.RegisterAsync();
        var (_, other) = await server.RegisterAsync();
        using var share = new LevelShare(Url(server));
        string low = (await share.PublishAsync(UserLevel.Read(Level("LOW"), "a.json"), author)).Value!;
        string high = (await share.PublishAsync(UserLevel.Read(Level("HIGH", box: 9f), "b.json"), author)).Value!;

        // RateAsync returns the level's new average. The author's 4 gives 4.0, then the author's 2
        // replaces it and gives 2.0 rather than 3.0, and the other player's 5 makes (2 + 5) / 2 =
        // 3.5.
        Assert.Equal(4.0, (await share.RateAsync(low, 4, author)).Value);
        Assert.Equal(2.0, (await share.RateAsync(low, 2, author)).Value);
        Assert.Equal(3.5, (await share.RateAsync(low, 5, other)).Value);
        Assert.Equal(5.0, (await share.RateAsync(high, 5, other)).Value);
        var listed = (await share.ListAsync("rated")).Value!.levels;
        // Three ratings were sent for LOW but two count, one for each player. HIGH comes first
        // with 5.0 against 3.5, although it has fewer ratings.
        Assert.Equal(2, listed.Single(l => l.name == "LOW").ratings);
        Assert.Equal(["HIGH", "LOW"], listed.Select(l => l.name));

        // The values just outside each end of the range, a token nobody holds, and a hash of the
        // right length that matches no level, so that the lookup is what fails.
        foreach (var (stars, token, hash, error) in new (int, string?, string, string)[]
        {
            (0, author, low, "stars: a whole number from 1 to 5"),
            (6, author, low, "stars: a whole number from 1 to 5"),
            (3, "not-a-token", low, "the token belongs to no player"),
            (3, author, new string('0', UserLevel.HashLength), "there is no level"),
        })
            Assert.Contains(error, (await share.RateAsync(hash, stars, token!)).Error);
    }

    [Fact]
    public async Task A_run_on_a_level_names_it_by_hash_and_is_verified_on_it_onto_its_own_board()
    {
        await using var server = await RunningServer.StartAsync();
        await LevelRunAsync(server, sqlite: true);
    }

    [Fact]
    public async Task A_level_boards_best_run_to_watch_is_of_the_current_season_and_each_player_is_counted_once()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        using var share = new LevelShare(Url(server));
        var yard = UserLevel.Read(Level(), "yard.json");
        Assert.True((await share.PublishAsync(yard, token)).Ok);
        // A run verified on the level under older rules: its season's board, not today's.
        const string oldRules = "game=0,maps=0000,rider=0000,vehicles=0000";
        // Run ids here are 32 equal characters, easy to tell apart in a failure. LevelBoard.Of
        // turns the level's hash into the name of its board.
        string oldRun = new('e', 32), board = LevelBoard.Of(yard.Hash);
        var at = DateTimeOffset.UtcNow;
        // Takes a run through the store in the order it requires here: added, claimed, then
        // finished with a verdict. The score and the rules are handed in rather than worked out
        // from a replay, which is how a run can be placed in an older season; the one-byte
        // recording only fills its field. A null reason makes the verdict a verified one.
        async Task VerifiedAsync(string id, string by, long score, string rules)
        {
            await server.Store.AddRunAsync(new NewRun(id, by, board, null, [0], at), CancellationToken.None);
            Assert.NotNull(await server.Store.ClaimRunAsync(id, at, at.AddMinutes(-1), CancellationToken.None));
            Assert.True(await server.Store.FinishRunAsync(new RunVerdict(id, by, board, null, score, null, rules), at, CancellationToken.None));
        }
        await VerifiedAsync(oldRun, player, 500, oldRules);

        var now = await server.GetJsonAsync($"/levels/{yard.Hash}/leaderboard");
        // The old run's 500 is on record, yet today's board has no rows and offers no run to
        // watch.
        Assert.Equal((0, JsonValueKind.Null), (now.GetProperty("rows").GetArrayLength(), now.GetProperty("bestRun").ValueKind));

        // The same player's new best today, and another player's run: two players, whatever the runs.
        var (other, _) = await server.RegisterAsync();
        await VerifiedAsync(new('f', 32), player, 300, BoardSeason.CurrentRules);
        await VerifiedAsync(new('d', 32), other, 200, BoardSeason.CurrentRules);
        // Three runs by two players count as 2, the old season's run included among them. The best
        // run is the 300 of today's rules: it beats the other player's 200, and the higher 500 is
        // passed over because its season is not the current one.
        Assert.Equal(2L, Assert.Single((await share.ListAsync(LevelOrder.MostPlayers)).Value!.levels).players);
        Assert.Equal(new string('f', 32), (await server.GetJsonAsync($"/levels/{yard.Hash}/leaderboard")).GetProperty("bestRun").GetString());
    }

    [Fact]
    public async Task A_trial_stops_with_its_request_and_meanwhile_its_level_again_is_409_and_one_past_the_queue_503()
    {
        // One trial at a time and no waiting places, so while the first level is on trial a
        // different one has nowhere to go.
        await using var server = await RunningServer.StartAsync(null, null, "--Levels:Trials", "1", "--Levels:TrialQueue", "0");
        var (_, token) = await server.RegisterAsync();
        // Levels that never come to rest: each trial plays its whole two minutes unless stopped.
        string slow = Level(floorY: -490f), hash = UserLevel.Read(slow, "slow.json").Hash;
        string other = Level("OTHER YARD", floorY: -490f), otherHash = UserLevel.Read(other, "other.json").Hash;
        // Matches the wording of the server's log lines, so rewording them there would leave the
        // waiting loops below without their signal.
        bool Logged(string what, string? of = null) => server.Logs.Lines.Any(l => l.Contains($"Trial of level {of ?? hash} {what}"));
        using var cancel = new CancellationTokenSource();
        // Not awaited: the request must stay open, and its trial running, while the next ones are
        // sent.
        var first = PostLevelAsync(server, token, Encoding.UTF8.GetBytes(slow), cancel.Token);
        while (!Logged("started") && !first.IsCompleted) await Task.Delay(5);
        // The wait above also ends when the request does, so this tells a trial under way from one
        // answered too early.
        Assert.False(first.IsCompleted);

        // The trial place is taken in both cases, but the level already on trial is answered with
        // a conflict rather than as one too many. Both answers ask the client to wait ten seconds.
        foreach (var (body, status) in new[] { (slow, HttpStatusCode.Conflict), (other, HttpStatusCode.ServiceUnavailable) })
        {
            using var refused = await PostLevelAsync(server, token, Encoding.UTF8.GetBytes(body));
            Assert.Equal(status, refused.StatusCode);
            Assert.Equal("10", Assert.Single(refused.Headers.GetValues("Retry-After")));
        }

        cancel.Cancel();
        // The client sees the cancellation at once, while the server may stop the trial a little
        // later, hence the wait on its log. A trial that ran to its refusal ends that wait too,
        // and then fails the next check instead of hanging.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => first);
        while (!Logged("stopped") && !server.Logs.Lines.Any(l => l.Contains($"Refused level {hash}"))) await Task.Delay(5);
        Assert.True(Logged("stopped"));
        // The trial's place is free again; the level stopped was not kept.
        using var next = await PostLevelAsync(server, token, Encoding.UTF8.GetBytes(Level()));
        Assert.Equal(HttpStatusCode.Created, next.StatusCode);
        // Only the level just created is listed, so neither the stopped trial nor the two refused
        // requests left anything behind.
        Assert.Equal(1, (await server.GetJsonAsync("/levels")).GetProperty("total").GetInt64());

        // A stop of the server stops the trial in hand too.
        var last = PostLevelAsync(server, token, Encoding.UTF8.GetBytes(other));
        while (!Logged("started", otherHash) && !last.IsCompleted) await Task.Delay(5);
        await server.StopAsync();
        Assert.True(Logged("stopped", otherHash));
        // Its answer (503) may or may not reach the client before the connection closes.
        _ = await Record.ExceptionAsync(() => last);
    }

    /// <summary>
    /// Submits the same recording twice, before and after its level is published, so publishing is
    /// the only difference between the refusal and the acceptance.
    /// </summary>
    static async Task LevelRunAsync(RunningServer server, bool sqlite)
    {
        var (player, token) = await server.RegisterAsync();
        using var share = new LevelShare(Url(server));
        var yard = UserLevel.Read(Level(), "yard.json");
        var (recording, total) = PlayOn(yard);
        var rec = GameRun.Read(recording);
        Assert.Equal(yard.Hash, rec.Level);

        // Not published yet: refused by name, nothing queued.
        using (var early = await server.SubmitRunAsync(token, recording))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, early.StatusCode);
            Assert.Contains($"level: the run was played on the level {yard.Hash}", (await early.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
        Assert.True((await share.PublishAsync(yard, token)).Ok);
        // The query carries the score the player claims. It has to equal what the recording gives,
        // so the total shown by the game is passed on.
        string id = await server.SubmitRunAcceptedAsync(token, recording, $"score={total}");
        var verdict = await server.VerdictAsync(id);
        // Written with a message so that a failure prints the whole verdict, with the reason a
        // refused run would carry.
        Assert.True(verdict.GetProperty("status").GetString() == "verified", verdict.ToString());
        Assert.Equal(total, verdict.GetProperty("score").GetInt64());
        Assert.Equal(LevelBoard.Of(yard.Hash), verdict.GetProperty("board").GetString());

        var board = await server.GetJsonAsync($"/levels/{yard.Hash}/leaderboard");
        Assert.Equal(id, board.GetProperty("bestRun").GetString());
        Assert.Equal(player, board.GetProperty("rows")[0].GetProperty("playerId").GetString());
        // No shipped map's board took it, and the level counts the player.
        if (sqlite) Assert.Equal(0L, server.Query("SELECT COUNT(*) FROM scores WHERE board NOT LIKE 'LEVEL-%'")[0][0]);
        Assert.Equal(0, (await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("players").GetInt64());
        // Sorted by players, the level with a run comes first. That matters when the rating steps
        // have already left two unplayed levels on the same server.
        Assert.Equal(1L, (await share.ListAsync("players")).Value!.levels[0].players);
        // Its best run can be fetched to watch, and replays on the level to the same total.
        var best = await share.BestRunAsync(yard.Hash);
        // Compares bytes: what comes back is exactly the recording the server verified at this
        // total.
        Assert.Equal(recording, best.Value);
    }

    /// <summary>One launch on the level as a player would, and the game's recording of it.</summary>
    static (byte[] Recording, int Total) PlayOn(UserLevel level)
    {
        // The folder belongs to this run alone, so the recording found in it is of this launch. It
        // is read into memory before the folder is deleted on the way out.
        string dir = RunningServer.NewDataDir();
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, Level = level });
            host.Step(2);
            var result = new RunDriver(host).Launch(1f);
            host.Shutdown();
            // A launch that ended in any other way has no total worth comparing, so it stops the
            // calling test here.
            Assert.Equal("result", result.Outcome);
            return (GameRun.Bytes(InputRecording.Load(Path.Combine(dir, RunRecorder.FileName))), result.Total);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
