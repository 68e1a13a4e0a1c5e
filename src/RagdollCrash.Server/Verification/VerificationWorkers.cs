using RagdollCrash.Game;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// The threads that play submitted runs, off the request threads. Each keeps to itself for the life of
/// the server, so its code stays warm; a game host lives on one thread from its start to its end.
/// On shutdown the workers take no more runs and finish the one in hand while the host's shutdown time
/// lasts; when it runs out, a replay or verdict still under way is cut and its run handed back, pending
/// again, for another instance to take at once (or this one after its restart).
/// </summary>
public sealed class VerificationWorkers(IRunQueue queue, IGameStore store, VerificationSettings settings, ILoggerFactory logs) : IHostedService
{
    readonly CancellationTokenSource stopping = new(), abandon = new();
    readonly List<Thread> threads = new();
    readonly ILogger logger = logs.CreateLogger("RagdollCrash.Server.Verification");

    public Task StartAsync(CancellationToken cancellationToken)
    {
        for (int i = 0; i < settings.Workers; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"verify-{i}" };
            threads.Add(thread);
            thread.Start();
        }
        return Task.CompletedTask;
    }

    void Work()
    {
        var verifier = new RunVerifier(settings, logger);
        if (settings.WarmUp) WarmUp();
        while (!stopping.IsCancellationRequested)
        {
            RunJob job;
            try { job = queue.Take(stopping.Token); }
            catch (OperationCanceledException) { return; }
            catch (Exception e)
            {
                logger.LogError("Cannot take a run to verify: {Reason}", e.Message);
                stopping.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(1));
                continue;
            }
            RunVerdict? verdict;
            try { verdict = verifier.Verify(job, Level, abandon.Token); }
            catch (Exception e)
            {
                // A fault of the game's, not of the player's: the run is refused with it rather than retried forever.
                logger.LogError(e, "Run {RunId} failed to replay", job.Id);
                verdict = new RunVerdict(job.Id, job.PlayerId, job.Board, null, null, $"replay: the server failed to play it ({e.GetType().Name})", null);
            }
            if (verdict is null)
            {
                HandBack(job);
                continue;
            }
            try
            {
                if (!store.FinishRunAsync(verdict, DateTimeOffset.UtcNow, abandon.Token).GetAwaiter().GetResult())
                    logger.LogWarning("Run {RunId} was finished by another worker first; this verdict is dropped", job.Id);
            }
            catch (Exception) when (abandon.IsCancellationRequested)
            {
                // The verdict's transaction was cut (the store was slow to answer): nothing of it is kept.
                HandBack(job);
            }
            catch (Exception e)
            {
                // Left held: another instance takes it up once it is stale, or this one after a restart.
                logger.LogError("The verdict on run {RunId} was not stored: {Reason}", job.Id, e.Message);
            }
        }
    }

    void HandBack(RunJob job)
    {
        try
        {
            // Bounded, so that a store that hangs does not hold the stop until the supervisor kills it.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            store.ReleaseRunAsync(job.Id, limit.Token).GetAwaiter().GetResult();
            logger.LogInformation("Stopping: run {RunId} handed back unverified, for the next worker to take", job.Id);
        }
        catch (Exception e)
        {
            logger.LogError("Stopping: run {RunId} could not be handed back ({Reason}); it is taken up again once stale or at the next start", job.Id, e.Message);
        }
    }

    /// <summary>A published level by its hash, read by the game's own reader; null when none is kept.</summary>
    Game.Level.UserLevel? Level(string hash)
    {
        var body = store.LevelBodyAsync(hash, CancellationToken.None).GetAwaiter().GetResult();
        return body is null ? null : Game.Level.UserLevel.Read(body, $"level {hash}");
    }

    void WarmUp()
    {
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Vehicle = "JEEP" });
            host.Step(2);
            new RunDriver(host).Launch(1f, capSeconds: 10f);
            host.Shutdown();
        }
        catch (Exception e)
        {
            // A worker that did not warm up still verifies, only slower at first.
            logger.LogWarning("A verification worker did not warm up: {Reason}", e.Message);
        }
    }

    /// <param name="cancellationToken">Fires when the host's shutdown time is up: what is in hand then is handed back.</param>
    public Task StopAsync(CancellationToken cancellationToken)
    {
        stopping.Cancel();
        using (cancellationToken.Register(abandon.Cancel))
            foreach (var t in threads) t.Join();
        return Task.CompletedTask;
    }
}
