/*
 * Has the game's own recordings played, sends them to a server as they are or altered, and checks
 * the verdict, the boards and the stored rows. A run goes through two stages: the upload is
 * refused at once with a status and a reason, or accepted with an id, whose verdict VerdictAsync
 * then fetches once a worker has replayed it. Tests that need a run to stay unverified start the
 * server without workers, or stop it early, and then start a second one on the same data folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Input;

namespace RagdollCrash.Server.Tests;

/// <summary>Runs sent as the game's recordings: played again by the server, ranked with the score it saw.</summary>
public class RunVerificationTests
{
    /// <summary>
    /// Played on first use and then shared by the tests, as a replay takes time. The bytes are
    /// shared too, so a test that alters a recording must work on a copy, as Edited and
    /// GameRun.Read let it do.
    /// </summary>
    static readonly Lazy<(byte[] Recording, int Total)> OnFoot = new(() => GameRun.Play());
    static readonly Lazy<(byte[] Recording, int Total)> Jeep = new(() => GameRun.Play("JEEP", map: 1));

    [Fact]
    public async Task A_run_recorded_by_the_game_is_verified_and_ranked_with_the_score_the_game_showed()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        var (recording, total) = OnFoot.Value;

        // The claimed score goes along with the run and equals what the replay will reach, so it
        // must not stand in the way.
        string id = await server.SubmitRunAcceptedAsync(token, recording, $"score={total}");
        var run = await server.VerdictAsync(id);
        // Rank 1, since this server has no other player.
        Assert.Equal(("verified", total, 1L), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt32(), run.GetProperty("rank").GetInt64()));
        Assert.Equal(JsonValueKind.Null, run.GetProperty("reason").ValueKind);
        var mine = (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player");
        Assert.Equal((1L, (long)total), (mine.GetProperty("rank").GetInt64(), mine.GetProperty("score").GetInt64()));
        var map = Assert.Single((await server.GetJsonAsync("/leaderboards/HIGHSCORE-map0")).GetProperty("rows").EnumerateArray());
        Assert.Equal(total, map.GetProperty("score").GetInt32());
        // The map's row names the run, to watch; the sum of the maps is no single run.
        Assert.Equal(id, map.GetProperty("runId").GetString());
        Assert.Equal(JsonValueKind.Null, Assert.Single((await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("rows").EnumerateArray()).GetProperty("runId").ValueKind);

        // Anyone may watch it: the file comes back as it was sent.
        using var file = await server.Client.GetAsync($"/runs/{id}/recording");
        Assert.Equal(HttpStatusCode.OK, file.StatusCode);
        Assert.Equal("application/octet-stream", file.Content.Headers.ContentType?.MediaType);
        Assert.Equal(recording.Length, file.Content.Headers.ContentLength);
        // Compares every byte, so a file stored in another form or written anew would fail.
        Assert.Equal(recording, await file.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_board_adds_up_each_maps_verified_best_and_a_lower_run_changes_nothing()
    {
        await using var server = await RunningServer.StartAsync(null, null, "--Verification:Workers", "3");
        var (player, token) = await server.RegisterAsync();
        var weaker = GameRun.Play(power: 0.5f);
        // Guards the test itself: with equal totals it could not tell the better run on the map
        // from the lower one.
        Assert.NotEqual(weaker.Total, OnFoot.Value.Total);
        var runs = new[] { OnFoot.Value, weaker, Jeep.Value };

        // Sent at once, verified by three workers side by side: the bests still add up.
        var ids = await Task.WhenAll(runs.Select(r => server.SubmitRunAcceptedAsync(token, r.Recording)));
        // WhenAll returns the ids in the order of the runs, whichever upload ended first, so Zip
        // pairs each id with its own run.
        foreach (var (id, run) in ids.Zip(runs))
            Assert.Equal(run.Total, (await server.VerdictAsync(id)).GetProperty("score").GetInt32());

        // Two of the runs are on map 0 and only the better one counts. If they scored 900 and 700,
        // and the jeep 400 on map 1, the board would show 1300, not 2000.
        long best0 = Math.Max(OnFoot.Value.Total, weaker.Total);
        var sum = (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player");
        Assert.Equal(best0 + Jeep.Value.Total, sum.GetProperty("score").GetInt64());
        Assert.Equal(best0, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE-map0?player={player}")).GetProperty("player").GetProperty("score").GetInt64());
        Assert.Equal(Jeep.Value.Total, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE-map1?player={player}")).GetProperty("player").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task A_run_with_one_input_changed_is_ranked_with_the_score_of_what_it_plays()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        var (recording, total) = OnFoot.Value;
        // The power button let go twelve frames earlier: a weaker throw than the one the game showed.
        var rec = GameRun.Read(recording);
        // The first frame that has a pointer release among its events. It must be at index 12 or
        // later, or the next line would reach before the list's start.
        int release = rec.Frames.FindIndex(f => f.Events.Any(e => e.Kind == InputKind.PointerUp));
        // Copies the release to the earlier frame before the line below empties the later one; the
        // other way round the release would be lost. The frame times stay as they are, so only the
        // moment of the input changes.
        rec.Frames[release - 12] = rec.Frames[release - 12] with { Events = rec.Frames[release].Events };
        rec.Frames[release] = rec.Frames[release] with { Events = [] };
        // The game's recording ends with its run; this one is given the seconds its own run takes to end.
        rec.Frames.AddRange(Enumerable.Repeat(new RecordedFrame(1f / 60f, []), 600));
        byte[] tampered = GameRun.Bytes(rec);
        // The expected score comes from replaying the changed bytes here, as the game's total no
        // longer applies.
        int replayed = GameRun.Replay(tampered);
        // The change must matter: if the score stayed the same, the test could not tell a replay
        // from a server that trusts the original total.
        Assert.NotEqual(total, replayed);
        Assert.True(replayed > 0, "the changed run reaches no result");

        var run = await server.VerdictAsync(await server.SubmitRunAcceptedAsync(token, tampered));
        Assert.Equal(("verified", replayed), (run.GetProperty("status").GetString(), run.GetProperty("score").GetInt32()));
        Assert.Equal(replayed, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task A_claimed_score_the_replay_does_not_reach_is_refused_with_both_numbers()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        var (recording, total) = OnFoot.Value;

        // A claim 5000 too high. The upload is still accepted, because the mismatch shows only
        // when a worker has played the run.
        var run = await server.VerdictAsync(await server.SubmitRunAcceptedAsync(token, recording, $"score={total + 5000}"));
        Assert.Equal("refused", run.GetProperty("status").GetString());
        Assert.Equal($"score: the run scores {total} when played again, not the {total + 5000} claimed", run.GetProperty("reason").GetString());
        Assert.Equal(JsonValueKind.Null, run.GetProperty("rank").ValueKind);
        // The operator gets both numbers as well, in a line at warning level.
        Assert.Contains(server.Logs.Lines, l => l.StartsWith("Warning") && l.Contains($"{total + 5000} claimed, {total} when played again"));
        // A refused run leaves no score behind, not even the one the replay did reach: the player
        // is not on the board.
        Assert.Equal(JsonValueKind.Null, (await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player").ValueKind);
    }

    /// <summary>The game's recording with its text changed: <c>edit</c> gets the header and the frame lines.</summary>
    static byte[] Edited(Func<string[], string[]> edit)
    {
        // The last line break is cut before splitting, as it would give an empty extra line, and
        // is put back after the edit. Element 0 is the header, so element n is frame n and line n
        // + 1 of the file.
        var lines = Encoding.UTF8.GetString(OnFoot.Value.Recording).TrimEnd('\n').Split('\n');
        return Encoding.UTF8.GetBytes(string.Join("\n", edit(lines)) + "\n");
    }

    /// <summary>
    /// For each case its name, the expected status and the start of the error message. The name
    /// selects the body in the test below, so a new row needs a matching arm there.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "garbage", 400, "recording: line 1: " },
        { "no frames", 400, "recording: no frames after the header, nothing to play" },
        { "newer format", 400, "recording: line 1: version: 3 is a newer format" },
        { "format 1", 422, "recording: line 1: version: 1 does not say which vehicle" },
        { "other rules", 422, "recording: line 1: rules: made with rules 0; this build plays rules 1" },
        { "no such map", 422, "recording: line 1: map: there is no map 99" },
        { "long frame", 422, "recording: frame 5: dt: 0.5 s is longer than the game's longest frame (0.33333334 s)" },
        { "bad event", 400, "recording: line 3: unknown event kind 'Teleport'" },
        { "hours of play", 422, "recording: frames: 12000 s of play, more than the 600 s a run is verified for" },
        // The game keeps its replays compressed; the text inside is held to the same limit as a plain body.
        { "packed to burst", 413, "recording: unpacks to more than the 4194304 bytes a run's recording takes" },
        // Its end cut off and zeroed: it could unpack into a shorter run, which must not be verified.
        { "packed and broken", 400, "recording: its compressed data is broken" },
    };

    static byte[] Packed(byte[] text)
    {
        // The gzip stream has to be closed before the bytes are taken, since it writes its last
        // block and checksum only then; leaveOpen keeps the memory stream usable afterwards.
        var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(text);
        return packed.ToArray();
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_recording_the_game_would_not_play_is_refused_at_once_with_its_field_and_why(string what, int status, string message)
    {
        byte[] body = what switch
        {
            "garbage" => "\u0001\u0002 not json\n"u8.ToArray(),
            "packed to burst" => Packed(new byte[5 * 1024 * 1024]),
            "packed and broken" => Packed(OnFoot.Value.Recording)[..^40].Concat(new byte[40]).ToArray(),
            "no frames" => Edited(l => l[..1]),
            "newer format" => Edited(l => [l[0].Replace("\"version\":2", "\"version\":3"), .. l[1..]]),
            "format 1" => Edited(l => [l[0].Replace("\"version\":2", "\"version\":1"), .. l[1..]]),
            "other rules" => Edited(l => [l[0].Replace("\"game\":\"1\"", "\"game\":\"0\""), .. l[1..]]),
            "no such map" => Edited(l => [l[0].Replace("\"map\":0", "\"map\":99"), .. l[1..]]),
            "long frame" => Edited(l => [.. l[..5], """{"dt":0.5}""", .. l[6..]]),
            "bad event" => Edited(l => [l[0], l[1], """{"dt":0.016,"events":[{"kind":"Teleport","x":1,"y":1}]}""", .. l[3..]]),
            // Frames each as long as the clock allows, as many as the cap: a crafted file's way to hours of physics.
            "hours of play" => Edited(l => [l[0], .. Enumerable.Repeat("""{"dt":0.33333334}""", 36_000)]),
            _ => throw new ArgumentException(what),
        };
        await using var server = await RunningServer.StartAsync();
        var (_, token) = await server.RegisterAsync();

        using var response = await server.SubmitRunAsync(token, body);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.StartsWith(message, (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // A recording refused at upload must leave no row, or a worker would pick it up later.
        Assert.Equal(0L, server.Query("SELECT COUNT(*) FROM runs")[0][0]);
    }

    [Fact]
    public async Task The_frame_cap_and_the_time_out_are_server_settings()
    {
        var (recording, _) = OnFoot.Value;
        // The cap is set one below the recording's own number of frames, the closest value that
        // must refuse it. It is taken from the recording, so the test holds if the played run
        // changes length.
        int frames = GameRun.Read(recording).Frames.Count;
        await using (var capped = await RunningServer.StartAsync(null, null, "--Verification:MaxFrames", (frames - 1).ToString()))
        {
            var (_, token) = await capped.RegisterAsync();
            using var response = await capped.SubmitRunAsync(token, recording);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
            Assert.Equal($"recording: frames: {frames}, more than the {frames - 1} a run is verified for",
                (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
        // Unlike the frame cap, the time-out works after the upload: the run is accepted, and its
        // verdict is the refusal. With 0 s every replay is too long.
        await using var hasty = await RunningServer.StartAsync(null, null, "--Verification:TimeoutSeconds", "0");
        var (player, hastyToken) = await hasty.RegisterAsync();
        var run = await hasty.VerdictAsync(await hasty.SubmitRunAcceptedAsync(hastyToken, recording));
        Assert.Equal(("refused", "time: the replay took longer than 0 s"), (run.GetProperty("status").GetString(), run.GetProperty("reason").GetString()));
        Assert.Equal(JsonValueKind.Null, (await hasty.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player").ValueKind);
    }

    [Fact]
    public async Task Runs_a_stopped_server_left_waiting_or_in_hand_are_verified_after_its_restart()
    {
        var (recording, total) = OnFoot.Value;
        // Without workers both runs are sure to be still unverified when the server stops.
        var first = await RunningServer.StartAsync(null, null, "--Verification:Workers", "0");
        var (_, token) = await first.RegisterAsync();
        string waiting = await first.SubmitRunAcceptedAsync(token, recording);
        string inHand = await first.SubmitRunAcceptedAsync(token, recording);
        await first.StopAsync();
        // As a worker leaves it when the process is killed mid-replay.
        using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={first.DatabasePath};Pooling=False"))
        {
            // The server has stopped by now, so nothing else writes to its database. Pooling is
            // off so that the file is really closed when the connection is disposed, before the
            // next server opens it.
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "UPDATE runs SET status = 'working', claimed_at = 1 WHERE id = $id";
            cmd.Parameters.AddWithValue("$id", inHand);
            // One changed row proves that the id was found; with none, the test would merely check
            // two waiting runs.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        // Started with its usual workers on the same folder, it has to find both the pending run
        // and the one still marked as being worked on.
        await using var second = await RunningServer.StartAsync(first.DataDir);
        foreach (var id in new[] { waiting, inHand })
            Assert.Equal(("verified", total), ((await second.VerdictAsync(id)).GetProperty("status").GetString(), (await second.VerdictAsync(id)).GetProperty("score").GetInt32()));
    }

    [Fact]
    public async Task A_stop_that_cuts_the_replays_in_hand_loses_no_run_and_the_next_start_verifies_them()
    {
        var (recording, total) = OnFoot.Value;
        // No time to finish anything: what is in hand at the stop is cut at once.
        var first = await RunningServer.StartAsync(null, null, "--Verification:Workers", "2", "--shutdownTimeoutSeconds", "0");
        // Depending on timing, the two workers may have finished none, some or all of the four
        // runs by the stop, so the check after it allows both pending and verified.
        var (player, token) = await first.RegisterAsync();
        var ids = new List<string>();
        for (int i = 0; i < 4; i++) ids.Add(await first.SubmitRunAcceptedAsync(token, recording));
        await first.StopAsync();
        // A cut replay reaches no result; it must go back pending, not be refused for it.
        Assert.Empty(first.Query("SELECT id FROM runs WHERE status NOT IN ('pending', 'verified')"));

        // With the default shutdown time and workers, it has to finish whatever the first server
        // left pending.
        await using var second = await RunningServer.StartAsync(first.DataDir);
        foreach (var id in ids)
            Assert.Equal(("verified", total), ((await second.VerdictAsync(id)).GetProperty("status").GetString(), (await second.VerdictAsync(id)).GetProperty("score").GetInt32()));
        // The same recording four times over counts once, as a best and not as a sum.
        Assert.Equal(total, (await second.GetJsonAsync($"/leaderboards/HIGHSCORE?player={player}")).GetProperty("player").GetProperty("score").GetInt64());
    }

    /// <summary>
    /// An id of the right form that names no run gives 404, while "nobody" does not have the form
    /// of an id and gives 400. Both routes, the run and its recording, must tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("/runs/0123456789abcdef0123456789abcdef", HttpStatusCode.NotFound)]
    [InlineData("/runs/0123456789abcdef0123456789abcdef/recording", HttpStatusCode.NotFound)]
    [InlineData("/runs/nobody", HttpStatusCode.BadRequest)]
    [InlineData("/runs/nobody/recording", HttpStatusCode.BadRequest)]
    public async Task An_unknown_or_malformed_run_id_is_refused(string path, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        using var response = await server.Client.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
    }
}
