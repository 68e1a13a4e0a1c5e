namespace RagdollCrash.Engine.Time;

/// <summary>
/// The game's one clock: time scale, fixed step, scaled and real frame time, time since start.
/// Its source is whatever the host feeds into <see cref="BeginFrame"/>: the wall clock in the window,
/// a manual clock in tests.
/// </summary>
public sealed class GameClock
{
    /// <summary>A frame never lasts longer than this, so a stall cannot blow up the physics.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step, in game seconds.</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 1e-5f && float.IsFinite(value) ? value : 1e-5f;
    }

    /// <summary>Frame time in game seconds (scaled).</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since start (scaled).</summary>
    public double time { get; private set; }
    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public double realtimeSinceStartup { get; private set; }
    public long frameCount { get; private set; }
    /// <summary>Game seconds not yet consumed by physics steps.</summary>
    internal float accumulator;
    /// <summary>Physics steps taken since start.</summary>
    public long fixedStepCount { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * _timeScale;
        realtimeSinceStartup += realDelta;
        time += deltaTime;
        accumulator += deltaTime;
        frameCount++;
    }

    /// <summary>Where the clock stands now.</summary>
    public ClockReading Reading => new(time, realtimeSinceStartup, _timeScale, _fixedDeltaTime);

    /// <summary>Sets a new clock to stand where another stood (before its first frame).</summary>
    internal void StartFrom(ClockReading at)
    {
        time = at.Time;
        realtimeSinceStartup = at.Realtime;
        timeScale = at.TimeScale;
        fixedDeltaTime = at.FixedDeltaTime;
    }

    internal void ResetForScene()
    {
        accumulator = 0f;
    }
}
