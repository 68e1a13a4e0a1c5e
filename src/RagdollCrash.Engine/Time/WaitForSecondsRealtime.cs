using System.Collections;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Time;

/// <summary>Waits a number of real seconds, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
