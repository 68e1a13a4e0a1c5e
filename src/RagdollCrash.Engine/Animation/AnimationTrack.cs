using System.Numerics;

namespace RagdollCrash.Engine.Animation;

/// <summary>Keys over one property, sorted by time; before the first key it holds the first value,
/// after the last the last.</summary>
public sealed class AnimationTrack
{
    readonly Keyframe[] keys;

    public AnimationTrack(AnimatedProperty property, Interpolation interpolation, Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        Property = property;
        Interpolation = interpolation;
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    public ReadOnlySpan<Keyframe> Keys => keys;

    public Vector2 Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float t = span <= 0f ? 1f : (time - a.Time) / span;
            if (Interpolation == Interpolation.SmoothStep) t = t * t * (3f - 2f * t);
            return Vector2.Lerp(a.Value, b.Value, t);
        }
        return keys[^1].Value;
    }
}

/// <summary>The property of a UI element that a track drives.</summary>
public enum AnimatedProperty
{
    /// <summary><c>UiElement.scale</c> (the X of each key).</summary>
    Scale,
    /// <summary><c>UiElement.alpha</c> (the X of each key).</summary>
    Alpha,
    /// <summary><c>UiElement.anchoredPosition</c>, reference pixels.</summary>
    Position,
    /// <summary><c>UiElement.anchor</c>, fractions of the parent (moves a panel to another corner).</summary>
    Anchor,
}

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Eases in and out: 3t² − 2t³.</summary>
    SmoothStep,
}

/// <summary>A value at a time of its clip. Scalar tracks use <see cref="Value"/>.X.</summary>
public readonly record struct Keyframe(float Time, Vector2 Value);
