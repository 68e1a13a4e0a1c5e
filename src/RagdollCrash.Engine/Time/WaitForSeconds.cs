using System.Collections;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Time;

/// <summary>Waits a number of game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
