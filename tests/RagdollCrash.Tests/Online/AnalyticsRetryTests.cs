using RagdollCrash.Game.Online;

namespace RagdollCrash.Tests.Online;

/// <summary>Analytics against a backend that is down for ten minutes of the game's clock and then comes
/// back: a long run of frames, so a class of its own.</summary>
[Isolation.StartsEarly(5)]
public sealed class AnalyticsRetryTests
{
    [Fact]
    public void A_backend_that_is_down_is_tried_after_growing_waits_and_its_return_is_said_once()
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

        var server = OnThisThread(BackendServer.StartAsync(port: port));
        try
        {
            static bool Recovered(Prefs.LevelLogTap log) => log.Lines.Any(l => l.Text.StartsWith("analytics: the backend takes events again, after ", StringComparison.Ordinal));
            for (int frame = 0; frame < 121 * 3 && !Recovered(log); frame++) Step(game);
            Assert.Equal(["app_open"], server.StoredEvents());
        }
        finally { OnThisThread(server.DisposeAsync().AsTask()); }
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

    /// <summary>Waits for the backend without an await, so that the test stays on the thread its game
    /// was made on: that thread's game until it is shut down there.</summary>
    static T OnThisThread<T>(Task<T> task) => task.GetAwaiter().GetResult();

    static void OnThisThread(Task task) => task.GetAwaiter().GetResult();

    static void Step(OnlineGame game)
    {
        game.Host.Frame(1f / 3f);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Through the game's own scene.
        while (game.Host.CurrentScene?.GetRegistered<FirebaseInit>()?.IsSending == true && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            game.Host.Frame(0f);
        }
    }
}
