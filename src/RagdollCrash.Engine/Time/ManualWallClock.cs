namespace RagdollCrash.Engine.Time;

/// <summary>A clock that shows whatever it is set to (tests, replays).</summary>
public sealed class ManualWallClock(DateTime now) : IWallClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
