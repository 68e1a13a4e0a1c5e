namespace RagdollCrash.Engine.Time;

/// <summary>Where a clock stands: game and real seconds since its start, its time scale and its physics
/// step. Waits are counted from these sums, whose rounding depends on where they stand, and a scene keeps
/// the step the scene before it left (the intro's fine step lasts into the game scene's first frame), so
/// a replay of a recording that began partway through a session starts its clock where the session's stood.</summary>
public readonly record struct ClockReading(double Time, double Realtime, float TimeScale, float FixedDeltaTime);
