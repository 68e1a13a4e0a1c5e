namespace RagdollCrash.Engine.Time;

/// <summary>The calendar as the game sees it: local date and time. The host reads it once at the start
/// of every frame (and of every scene), so a frame never sees two different dates.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows whatever it is set to (tests, replays).</summary>
public sealed class ManualWallClock(DateTime now) : IWallClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
