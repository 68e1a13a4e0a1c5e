namespace RagdollCrash.Server.Verification;

/// <summary>
/// How runs are played again, from the configuration section <c>Verification</c>
/// (<c>--Verification:Workers 4</c> and the like).
/// </summary>
public sealed record VerificationSettings
{
    /// <summary>The window plays at 60 frames a second; ten minutes of them is far longer than a run,
    /// which ends a few seconds after the rider comes to rest, even after a long look at the level.</summary>
    public const int DefaultMaxFrames = 60 * 60 * 10;

    /// <summary>A frame line is about 30 bytes, 90 with a pointer event; a frame with three events and the
    /// longest header (its saved progress) fit 10 minutes of frames into 4 MiB with room to spare.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    /// <summary>Threads that play runs, each with its own game; they stay for the life of the server, warm.</summary>
    public int Workers { get; init; } = Math.Max(1, Math.Min(Environment.ProcessorCount, 8));

    /// <summary>Each worker plays one launch of its own before it takes runs, so that the first runs
    /// sent are not played by code still compiling (a cold worker is several times slower).</summary>
    public bool WarmUp { get; init; } = true;

    /// <summary>Largest recording taken by <c>POST /runs</c>.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Most frames a recording may hold, and a sixtieth of a second each the most time they may
    /// play; more is refused before anything is played.</summary>
    public int MaxFrames { get; init; } = DefaultMaxFrames;

    /// <summary>Longest a replay may take on a worker: a warm run costs tens of milliseconds, so a run
    /// that takes this long is refused rather than let it hold a worker.</summary>
    public double TimeoutSeconds { get; init; } = 10;

    /// <summary>A run held by a worker this long without a verdict is taken by another (its instance
    /// died mid-job). Well above <see cref="TimeoutSeconds"/>, so that a live worker is never overtaken.</summary>
    public double StaleSeconds { get; init; } = 60;

    /// <summary>How often an idle worker looks for runs submitted to another instance (PostgreSQL only).</summary>
    public double PollSeconds { get; init; } = 0.2;

    public static VerificationSettings From(IConfiguration config) =>
        config.GetSection("Verification").Get<VerificationSettings>() ?? new VerificationSettings();
}
