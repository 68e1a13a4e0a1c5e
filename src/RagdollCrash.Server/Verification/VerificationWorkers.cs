using RagdollCrash.Game;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// The threads that play submitted runs, off the request threads. Each keeps to itself for the life of
/// the server, so its code stays warm; a game host lives on one thread from its start to its end.
/// On shutdown every worker finishes the run in hand before it stops.
/// </summary>
public sealed class VerificationWorkers(IRunQueue queue, IGameStore store, VerificationSettings settings, ILoggerFactory logs) : IHostedService
{
    readonly CancellationTokenSource stopping = new();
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
            RunVerdict verdict;
            try { verdict = verifier.Verify(job, Level); }
            catch (Exception e)
            {
                // A fault of the game's, not of the player's: the run is refused with it rather than retried forever.
                logger.LogError(e, "Run {RunId} failed to replay", job.Id);
                verdict = new RunVerdict(job.Id, job.PlayerId, job.Board, null, null, $"replay: the server failed to play it ({e.GetType().Name})", null);
            }
            try
            {
                if (!store.FinishRunAsync(verdict, DateTimeOffset.UtcNow, CancellationToken.None).GetAwaiter().GetResult())
                    logger.LogWarning("Run {RunId} was finished by another worker first; this verdict is dropped", job.Id);
            }
            catch (Exception e)
            {
                // Left held: another instance takes it up once it is stale, or this one after a restart.
                logger.LogError("The verdict on run {RunId} was not stored: {Reason}", job.Id, e.Message);
            }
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

    public Task StopAsync(CancellationToken cancellationToken)
    {
        stopping.Cancel();
        foreach (var t in threads) t.Join();
        return Task.CompletedTask;
    }
}
