namespace RagdollCrash.Tests.Isolation;

/// <summary>
/// A test class (or a collection's definition) that takes long from its first test to its last: the
/// tests of one class run one after the other, so it is started before the short ones (the longest
/// first), leaving the short ones to fill the threads while it runs.
/// </summary>
/// <param name="seconds">About how long its tests take one after the other, on a machine that runs
/// nothing else (its shared set-up included).</param>
[AttributeUsage(AttributeTargets.Class)]
public sealed class StartsEarlyAttribute(double seconds) : Attribute
{
    public double Seconds { get; } = seconds;
}
