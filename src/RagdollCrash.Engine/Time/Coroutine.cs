/*
 * Holds one routine's wait state, which CoroutineRunner rewrites after a step and checks to decide
 * when to resume it.
 */
using System.Collections;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Time;

/// <summary>A running delayed routine.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component? Owner { get; }
    internal IEnumerator Routine { get; }
    /// <summary>
    /// Measured in game time, or real time when realTime is set; ignored while until is set.
    /// </summary>
    internal double resumeAt;
    internal bool realTime;
    internal bool atEndOfFrame;
    internal Func<bool>? until;
    internal long frame = -1;
    public bool IsDone { get; internal set; }
}
