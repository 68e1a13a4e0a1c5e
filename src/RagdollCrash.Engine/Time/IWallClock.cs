namespace RagdollCrash.Engine.Time;

/// <summary>The calendar as the game sees it: local date and time. The host reads it once at the start
/// of every frame (and of every scene), so a frame never sees two different dates.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}
