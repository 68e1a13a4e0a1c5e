using System.Collections.Concurrent;
using System.Globalization;
using RagdollCrash.Game.Level;
using RagdollCrash.Server.Http;

namespace RagdollCrash.Server.Routes;

/// <summary>
/// The trials of the levels being published. A trial plays up to two minutes of physics: at most
/// <c>Levels:Trials</c> run at once (default half the cores), so that a burst of publishes cannot take
/// every core from the runs being verified; at most <c>Levels:TrialQueue</c> more wait their turn (default 8),
/// the next are refused with 503 and <c>Retry-After</c>. A level is tried once at a time: a second publish of
/// it meanwhile is answered 409, to send again when the first is done. A trial ends with its request or
/// when the server stops.
/// </summary>
public sealed class LevelTrials
{
    /// <summary>What a refused publish is told to wait: a trial takes a few seconds.</summary>
    public const int RetrySeconds = 10;

    readonly SemaphoreSlim free;
    readonly int maxWaiting;
    readonly ILogger logger;
    readonly CancellationToken stopping;
    readonly ConcurrentDictionary<string, byte> inHand = new(StringComparer.Ordinal);
    int waiting;

    public LevelTrials(IConfiguration config, ILogger logger, CancellationToken stopping)
    {
        int slots = config.GetValue("Levels:Trials", Math.Max(1, Environment.ProcessorCount / 2));
        maxWaiting = config.GetValue("Levels:TrialQueue", 8);
        if (slots < 1) throw new InvalidOperationException($"Levels:Trials: at least 1 trial at once, not {slots}");
        if (maxWaiting < 0) throw new InvalidOperationException($"Levels:TrialQueue: 0 or more trials waiting, not {maxWaiting}");
        free = new SemaphoreSlim(slots);
        this.logger = logger;
        this.stopping = stopping;
    }

    /// <summary>Plays the level's trial: its problem (null when it passed), or the refusal to answer with.</summary>
    public async Task<(string? Problem, IResult? Refusal)> TryAsync(UserLevel level, CancellationToken request)
    {
        if (!inHand.TryAdd(level.Hash, 0))
            return (null, Refusal(StatusCodes.Status409Conflict, "level: this level is being tried for another publish; send it again when that is done"));
        try
        {
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(request, stopping);
            if (!free.Wait(0))
            {
                if (Interlocked.Increment(ref waiting) > maxWaiting)
                {
                    Interlocked.Decrement(ref waiting);
                    logger.LogWarning("Refused a trial of level {Hash}: {Waiting} trials wait already", level.Hash, maxWaiting);
                    return (null, Refusal(StatusCodes.Status503ServiceUnavailable, "level: too many levels wait for their trial; try again shortly"));
                }
                try { await free.WaitAsync(ended.Token); }
                catch (OperationCanceledException) { return (null, Stopped(level)); }
                finally { Interlocked.Decrement(ref waiting); }
            }
            try
            {
                logger.LogInformation("Trial of level {Hash} started", level.Hash);
                // A game host keeps to the thread that made it: the trial runs whole on one pool thread.
                return (await Task.Run(() => LevelTrial.Problem(level, ended.Token), ended.Token), null);
            }
            catch (OperationCanceledException) { return (null, Stopped(level)); }
            finally { free.Release(); }
        }
        finally { inHand.TryRemove(level.Hash, out _); }
    }

    // The caller has gone (nobody reads this answer) or the server is stopping.
    IResult Stopped(UserLevel level)
    {
        logger.LogInformation("Trial of level {Hash} stopped: its request ended or the server is stopping", level.Hash);
        return Refusal(StatusCodes.Status503ServiceUnavailable, "level: the server is stopping; try again shortly");
    }

    static IResult Refusal(int status, string message) => new WithRetryAfter(ApiError.Of(status, message));

    sealed class WithRetryAfter(IResult inner) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            http.Response.Headers.RetryAfter = RetrySeconds.ToString(CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(http);
        }
    }
}
