using System.Text.Json;
using RagdollCrash.Game;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Online;

/// <summary>Analytics: the events written to the log in the data folder and sent to the backend in batches.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Each line of the log is a JSON object of its own. Names come back in file order with repeats
    /// kept, so a comparison also catches an event written twice or out of turn.
    /// </summary>
    static string[] Names(string dir) =>
        [.. File.ReadAllLines(Path.Combine(dir, AnalyticsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    [Fact]
    public void An_event_line_is_the_name_and_the_local_time_with_its_offset_written_as_read()
    {
        var when = new DateTime(2026, 12, 1, 13, 4, 5, 678);
        var offset = TimeZoneInfo.Local.GetUtcOffset(when);
        string zone = $"{(offset < TimeSpan.Zero ? '-' : '+')}{offset.Duration():hh\\:mm}";

        // People and the backend read the file: the offset's '+' and a name's letters stay as they are,
        // only what JSON itself needs is escaped.
        Assert.Equal($$"""{"name":"Unlock_\"Café\"","time":"2026-12-01T13:04:05.678{{zone}}"}""", AnalyticsLog.Line("Unlock_\"Café\"", when));
    }

    [Fact]
    public async Task Events_wait_in_the_log_while_offline_and_go_out_in_batches_once_the_backend_is_there()
    {
        string dir = Saved.Folder();
        try
        {
            using (var game = new OnlineGame(null, dir))
            {
                game.Run(3);
                FirebaseInit.instance!.PostPlayMap("RooftopYard");
                // The app opens once a launch, whichever scenes it goes through.
                game.Host.LoadScene(GameScenes.Game);
                game.Run(0.1);
                Assert.Equal(0, game.Host.Prefs.GetInt(AnalyticsLog.SentKey));
            }
            Assert.Equal(["app_open", "PlayMap_RooftopYard"], Names(dir));

            // What the backend has taken is cut from the file, and the count of taken lines starts again.
            await using var server = await BackendServer.StartAsync();
            using (var game = new OnlineGame(server.Url, dir))
            {
                Assert.True(game.Until(() => Names(dir).Length == 0), "the waiting events were not sent");
                Assert.Equal(0, game.Host.Prefs.GetInt(AnalyticsLog.SentKey));
                FirebaseInit.instance!.UnlockMap("RooftopYard");
                Assert.Equal(["UnlockMap__RooftopYard"], Names(dir));
                Assert.True(game.Until(() => Names(dir).Length == 0), "the new event was not sent");
            }
            Assert.Equal(0, Saved.Read(dir, p => p.GetInt(AnalyticsLog.SentKey)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_long_backlog_goes_out_once_each_in_order_and_leaves_an_empty_file()
    {
        // More than one cut of the taken head of the file, and batches read on from where the last ended.
        const int Waiting = 3000;
        string dir = Saved.Folder();
        string file = Path.Combine(dir, AnalyticsLog.FileName);
        File.WriteAllLines(file, Enumerable.Range(0, Waiting).Select(i => AnalyticsLog.Line("PlayMap_" + i, new DateTime(2026, 12, 1))));
        Assert.True(new FileInfo(file).Length > 2 * AnalyticsLog.TrimAfterBytes);
        await using var server = await BackendServer.StartAsync();
        try
        {
            using (var game = new OnlineGame(server.Url, dir))
                Assert.True(game.Until(() => new FileInfo(file).Length == 0 && server.StoredEvents().Length == Waiting + 1, realSeconds: 60),
                    $"{server.StoredEvents().Length} events arrived");
            Assert.Equal([.. Enumerable.Range(0, Waiting).Select(i => "PlayMap_" + i), "app_open"], server.StoredEvents());
            Assert.Equal("", File.ReadAllText(file));
            Assert.Equal(0, Saved.Read(dir, p => p.GetInt(AnalyticsLog.SentKey)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_full_file_takes_no_more_events_and_says_so_once()
    {
        string dir = Saved.Folder();
        string file = Path.Combine(dir, AnalyticsLog.FileName);
        string line = AnalyticsLog.Line("PlayMap_0", new DateTime(2026, 12, 1)) + "\n";
        File.WriteAllText(file, string.Concat(Enumerable.Repeat(line, AnalyticsLog.MaxFileBytes / line.Length)));
        long full = new FileInfo(file).Length;
        using var log = Prefs.LevelLogTap.ForNewGame();
        using (var game = new OnlineGame(null, dir, log: log.Log))
        {
            game.Run(0.1);
            FirebaseInit.instance!.PostPlayMap("RooftopYard");
            FirebaseInit.instance.PostPlayMap("RooftopYard");
        }
        Assert.Equal(full, new FileInfo(file).Length);
        var warning = Assert.Single(log.Warnings, w => w.StartsWith("analytics: ", StringComparison.Ordinal));
        Assert.Contains("the most it keeps; app_open and later events are dropped", warning);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("link out of the folder", "a link to {outside}")]
    public async Task Something_in_place_of_the_event_file_is_set_aside_and_events_go_to_a_new_one(string kind, string described)
    {
        string dir = Saved.Folder();
        string file = Path.Combine(dir, AnalyticsLog.FileName);
        string outside = Path.Combine(Directory.CreateTempSubdirectory("rc-outside-").FullName, "notes.txt");
        File.WriteAllText(outside, "not the game's\n");
        if (kind == "named pipe") Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(file, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
        else File.CreateSymbolicLink(file, outside);
        using var log = Prefs.LevelLogTap.ForNewGame();

        // A pipe with no reader blocks whoever opens it for writing: the game must not wait for one.
        await Task.Run(() =>
        {
            using var game = new OnlineGame(null, dir, log: log.Log);
            game.Run(0.1);
            FirebaseInit.instance!.PostPlayMap("RooftopYard");
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("not the game's\n", File.ReadAllText(outside));
        Assert.Equal(["app_open", "PlayMap_RooftopYard"], Names(dir));
        var aside = Assert.Single(Directory.GetFileSystemEntries(dir, AnalyticsLog.FileName + ".corrupt-*"));
        Assert.Contains(log.Warnings, w => w.StartsWith($"analytics: {file} is {described.Replace("{outside}", outside)}, not a file; moved it to {aside}", StringComparison.Ordinal));
        Directory.Delete(dir, true);
        Directory.Delete(Path.GetDirectoryName(outside)!, true);
    }

    [Fact]
    public async Task A_backend_that_is_down_is_tried_after_growing_waits_and_its_return_is_said_once()
    {
        // Down: something on the backend's port takes each connection and hangs up at once. Then the
        // real backend comes up on that port.
        int port = BackendServer.FreePort();
        using var log = Prefs.LevelLogTap.ForNewGame();
        using var game = new OnlineGame($"http://127.0.0.1:{port}", log: log.Log);
        int tries;
        using (var down = new HangUpPort(port))
        {
            // Ten minutes on the game's clock, each try answered before the next frame.
            for (int frame = 0; frame < 10 * 60 * 3; frame++) Step(game);
            tries = down.Batches;
        }
        // 2, 4, 8 ... 64 s, then every 120 s: 10 tries in ten minutes (a try every 2 s would be 300).
        Assert.InRange(tries, 9, 11);
        var said = log.Warnings.Where(w => w.StartsWith("analytics: ", StringComparison.Ordinal)).ToArray();
        var first = Assert.Single(said);
        Assert.StartsWith("analytics: 1 events not sent yet (", first);
        Assert.EndsWith("); trying again after waits growing up to 120 s", first);

        await using var server = await BackendServer.StartAsync(port: port);
        static bool Recovered(Prefs.LevelLogTap log) => log.Lines.Any(l => l.Text.StartsWith("analytics: the backend takes events again, after ", StringComparison.Ordinal));
        for (int frame = 0; frame < 121 * 3 && !Recovered(log); frame++) Step(game);
        Assert.Equal(["app_open"], server.StoredEvents());
        Assert.Single(log.Lines, l => l.Text.StartsWith("analytics: the backend takes events again, after ", StringComparison.Ordinal));
        Assert.Single(log.Warnings, w => w.StartsWith("analytics: ", StringComparison.Ordinal));
    }

    /// <summary>A port where every connection is taken and closed before a word is said, as a backend
    /// that is going down does: no answer the game could take for the server's.</summary>
    sealed class HangUpPort : IDisposable
    {
        readonly System.Net.Sockets.TcpListener listener;
        readonly CancellationTokenSource stop = new();
        readonly Task loop;
        int batches;

        public HangUpPort(int port)
        {
            listener = new(System.Net.IPAddress.Loopback, port);
            listener.Start();
            loop = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    try
                    {
                        using var client = await listener.AcceptTcpClientAsync(stop.Token);
                        // The start screen asks the same backend for its configuration too: count the
                        // event batches only, by the request's first line, and say nothing back.
                        var head = new byte[13];
                        int read = 0, n;
                        var stream = client.GetStream();
                        while (read < head.Length && (n = await stream.ReadAsync(head.AsMemory(read), stop.Token)) > 0) read += n;
                        if (System.Text.Encoding.ASCII.GetString(head, 0, read) == "POST /events ") Interlocked.Increment(ref batches);
                        client.Client.LingerState = new System.Net.Sockets.LingerOption(true, 0);
                    }
                    catch (Exception e) when (e is OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException) { return; }
                    catch (IOException) { }
                }
            });
        }

        /// <summary>Event batches the game tried to send here.</summary>
        public int Batches => Volatile.Read(ref batches);

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            loop.Wait(TimeSpan.FromSeconds(5));
        }
    }

    static void Step(OnlineGame game)
    {
        game.Host.Frame(1f / 3f);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Through the game's own scene: after an await the test goes on on another thread, where no game runs.
        while (game.Host.CurrentScene?.GetRegistered<FirebaseInit>()?.IsSending == true && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            game.Host.Frame(0f);
        }
    }

    [Fact]
    public void A_vehicle_unlocked_in_the_shop_is_reported_under_its_key_without_spaces()
    {
        string dir = Saved.Folder((PrefKeys.Coin, 100_000));
        using (var game = new OnlineGame(null, dir, scene: GameScenes.Game))
        {
            game.Run(0.1);
            CoinManager.GetCoin();
            VehicleSelectManager.Instance!.Items.Single(i => i.keyName == "SHOP CART").ClickUnlock();
        }
        Assert.Equal(["app_open", "Unlock_SHOPCART"], Names(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_map_unlocked_and_chosen_in_the_map_list_is_reported_under_its_key_without_spaces()
    {
        string dir = Saved.Folder((PrefKeys.Coin, 100_000));
        // Taken from the map list, so the test does not depend on a map's name. Index 1 matches
        // the numbers in btnUnlock1 and btnMap1.
        string key = ButtonChooseMap.AnalyticsName(Game.Level.MapLoader.LoadAll()[1].name);
        using (var game = new OnlineGame(null, dir))
        {
            game.Run(0.1);
            game.Host.Click("btnPlay");
            game.Host.Click("btnUnlock1");
            game.Host.Click("btnMap1");
            Assert.True(game.Until(() => game.Host.CurrentScene!.Name == GameScenes.Game));
        }
        Assert.Equal(["app_open", "UnlockMap__" + key, "PlayMap_" + key], Names(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_push_message_is_only_a_log_line()
    {
        using var game = new OnlineGame(null);
        game.Run(0.05);
        using var log = new LogTap();
        FirebaseInit.instance!.OnTokenReceived(null, "secret-registration-token");
        FirebaseInit.instance.OnMessageReceived(null, "campaign-7");
        // The registration token must not show up in its line, while the sender of a message does.
        Assert.Equal(["Received Registration Token", "Received a new message from: campaign-7"], log.Lines);
    }
}
