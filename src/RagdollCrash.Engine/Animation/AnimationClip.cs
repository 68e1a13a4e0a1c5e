using System.Numerics;

namespace RagdollCrash.Engine.Animation;

/// <summary>
/// One animation: a duration, a loop flag, tracks over a UI element's scale, alpha, position and
/// anchor, and events at given times. Built once, then shared by any number of states.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new(4);
    readonly List<AnimationEvent> events = new(2);

    public AnimationClip(string name, float duration, bool loop = false)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "a clip's duration is a finite number of seconds, 0 or more");
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Track(AnimatedProperty property, Interpolation interpolation, params Keyframe[] keys)
    {
        tracks.Add(new AnimationTrack(property, interpolation, keys));
        return this;
    }

    public AnimationClip Scale(Interpolation interpolation, params (float time, float value)[] keys) =>
        Track(AnimatedProperty.Scale, interpolation, Scalars(keys));

    public AnimationClip Alpha(Interpolation interpolation, params (float time, float value)[] keys) =>
        Track(AnimatedProperty.Alpha, interpolation, Scalars(keys));

    public AnimationClip Position(Interpolation interpolation, params (float time, Vector2 value)[] keys) =>
        Track(AnimatedProperty.Position, interpolation, Vectors(keys));

    public AnimationClip Anchor(Interpolation interpolation, params (float time, Vector2 value)[] keys) =>
        Track(AnimatedProperty.Anchor, interpolation, Vectors(keys));

    /// <summary>Calls the animator's callback of that name when the playhead reaches <paramref name="time"/>
    /// (clamped into the clip).</summary>
    public AnimationClip Event(float time, string callback)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Duration), callback);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time) at--;
        events.Insert(at, e);
        return this;
    }

    static Keyframe[] Scalars((float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, new Vector2(keys[i].value, 0f));
        return k;
    }

    static Keyframe[] Vectors((float time, Vector2 value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].value);
        return k;
    }
}

/// <summary>A named callback to invoke when a clip's playhead passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Callback);
