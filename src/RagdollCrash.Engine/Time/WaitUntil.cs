using System.Collections;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Time;

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
