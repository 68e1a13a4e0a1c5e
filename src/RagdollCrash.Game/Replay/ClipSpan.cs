using System.Numerics;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// The part of a run that a clip shows, as frames of its track: by default from a second before the
/// first bone break (the launch when nothing broke) to the rest: a second after the follow camera, which
/// follows the body, last moved.
/// </summary>
public readonly record struct ClipSpan(int From, int To)
{
    /// <summary>Seconds of the run shown before its first hit.</summary>
    public const double LeadSeconds = 1.0;

    public static ClipSpan Default(ReplayTrack track)
    {
        int hit = -1, rest = track.LastFrame;
        foreach (var m in track.Marks)
        {
            if (m.Kind == ReplayMarkKind.BoneBreak && hit < 0) hit = m.Frame;
            if (m.Kind == ReplayMarkKind.Rest) rest = m.Frame;
        }
        if (hit < 0) hit = Launch(track);
        int from = Math.Max(track.FirstFrame, (int)track.FrameAt(track.RealTime(hit) - LeadSeconds));
        int settled = Settled(track, from, rest);
        int to = Math.Min(rest, (int)Math.Ceiling(track.FrameAt(track.RealTime(settled) + LeadSeconds)));
        return new ClipSpan(from, Math.Max(from, to));
    }

    /// <summary>The last frame before <paramref name="rest"/> on which the follow camera still moved: it
    /// follows the body, so past it the crash is over (a recording may go on under the result panel).</summary>
    static int Settled(ReplayTrack track, int from, int rest)
    {
        var (end, size) = track.CameraAt(rest);
        float near = size * 0.02f;
        for (int f = rest; f > from; f--)
        {
            var (centre, s) = track.CameraAt(f);
            if (Vector2.Distance(centre, end) > near || MathF.Abs(s - size) > near) return f;
        }
        return from;
    }

    /// <summary>The span between two times in seconds after the launch; a missing end is the default span's.</summary>
    public static ClipSpan Between(ReplayTrack track, double? fromSeconds, double? toSeconds)
    {
        var d = Default(track);
        double launch = track.RealTime(Launch(track));
        int from = fromSeconds is double f ? (int)Math.Ceiling(track.FrameAt(launch + f) - 1e-9) : d.From;
        int to = toSeconds is double t ? (int)track.FrameAt(launch + t) : d.To;
        from = Math.Clamp(from, track.FirstFrame, track.LastFrame);
        return new ClipSpan(from, Math.Clamp(to, from, track.LastFrame));
    }

    /// <summary>Real seconds of the run the span covers.</summary>
    public double Seconds(ReplayTrack track) => track.RealTime(To) - track.RealTime(From);

    /// <summary>The frames of a clip of the span at <paramref name="fps"/> played at <paramref name="speed"/>
    /// (below 1 slower than the run); at least one.</summary>
    public int ClipFrames(ReplayTrack track, float speed, double fps) => Math.Max(1, (int)Math.Round(Seconds(track) / speed * fps));

    /// <summary>The track position shown <paramref name="clipSeconds"/> into the clip.</summary>
    public double PositionAt(ReplayTrack track, float speed, double clipSeconds) =>
        Math.Clamp(track.FrameAt(track.RealTime(From) + clipSeconds * speed), From, To);

    /// <summary>The frame of the launch: the last launch mark, or the first frame shown.</summary>
    public static int Launch(ReplayTrack track)
    {
        int launch = -1;
        foreach (var m in track.Marks) if (m.Kind == ReplayMarkKind.Launch) launch = m.Frame;
        return launch < 0 ? track.FirstFrame : launch;
    }
}
