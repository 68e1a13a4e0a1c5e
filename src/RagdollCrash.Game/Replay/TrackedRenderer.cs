using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// One shape or text of the played scene as the track keeps it: where it was drawn, whether it was
/// drawn, and the looks that change during a run (damage tint, a hit number's text and fade), frame by
/// frame; and, once the track is built, the copy in the replay's own scene that shows it.
/// </summary>
internal sealed class TrackedRenderer
{
    const int X = 0, Y = 1, Rot = 2, Visible = 3, Fill = 4, Extra = 5, ScaleX = 6, ScaleY = 7, Count = 8;
    // For texts, the shape's slots hold these instead.
    const int Alpha = Extra, Pop = ScaleX, Text = ScaleY;

    readonly RenderComponent source;
    readonly TrackChannel[] channels = new TrackChannel[Count];
    readonly int birth;
    bool gone;
    char[] lastText = [];
    int lastTextIndex;
    RenderComponent? copy;

    public TrackedRenderer(RenderComponent source, int birth, ReplayTexts texts)
    {
        this.source = source;
        this.birth = birth;
        lastTextIndex = texts.Index("");
        var values = new float[Count];
        Read(values, texts);
        for (int i = 0; i < Count; i++) channels[i] = new TrackChannel(i == Visible && birth > 0 ? 0f : values[i]);
    }

    /// <summary>The renderer of the played scene (for tests that compare what the replay shows with it).</summary>
    public RenderComponent Source => source;
    /// <summary>Its copy in the replay's scene, once built.</summary>
    public RenderComponent? Copy => copy;

    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var c in channels) n += c.Bytes;
            return n;
        }
    }

    public void Capture(int frame, float[] scratch, ReplayTexts texts)
    {
        if (gone) return;
        if (source.IsDestroyed)
        {
            // Gone with its object: not drawn from here on, and its body is not read again.
            channels[Visible].Write(frame, 0f);
            gone = true;
            return;
        }
        Read(scratch, texts);
        for (int i = 0; i < Count; i++) channels[i].Write(frame, scratch[i]);
    }

    void Read(float[] v, ReplayTexts texts)
    {
        var go = source.gameObject;
        var at = go.position;
        v[X] = at.X;
        v[Y] = at.Y;
        v[Rot] = go.rotation;
        v[Visible] = source.IsActiveAndEnabled ? 1f : 0f;
        switch (source)
        {
            case ShapeRenderer s:
                v[Fill] = TrackChannel.Bits(Pack(s.color));
                v[Extra] = TrackChannel.Bits(Pack(s.outlineColor));
                v[ScaleX] = go.localScale.X;
                v[ScaleY] = go.localScale.Y;
                break;
            case TextRenderer t:
                v[Fill] = TrackChannel.Bits(Pack(t.color));
                v[Alpha] = t.alpha;
                v[Pop] = t.scale;
                var chars = t.Content.Chars;
                if (!chars.SequenceEqual(lastText))
                {
                    lastText = chars.ToArray();
                    lastTextIndex = texts.Index(new string(lastText));
                }
                v[Text] = lastTextIndex;
                break;
        }
    }

    public void Trim()
    {
        foreach (var c in channels) c.Trim();
    }

    /// <summary>Makes the copy that shows this renderer in the replay's scene.</summary>
    public void Build(Scene into, ReplayTexts texts)
    {
        var go = into.CreateObject(source.gameObject.name);
        go.localScale = source.gameObject.localScale;
        copy = source switch
        {
            ShapeRenderer s => go.AddComponent(new ShapeRenderer
            {
                shape = s.shape,
                color = s.color,
                outlineColor = s.outlineColor,
                outlineWidth = s.outlineWidth,
                length = s.length,
                radius = s.radius,
                size = s.size,
                offset = s.offset,
                angle = s.angle,
                points = s.points,
                topEdgeColor = s.topEdgeColor,
                sortingOrder = s.sortingOrder,
            }),
            TextRenderer t => go.AddComponent(new TextRenderer
            {
                fontSize = t.fontSize,
                minimumPixels = t.minimumPixels,
                color = t.color,
                outlineColor = t.outlineColor,
                alpha = t.alpha,
                scale = t.scale,
                sortingOrder = t.sortingOrder,
            }),
            _ => null,
        };
        if (copy is TextRenderer text) text.text = texts[(int)channels[Text].At(0)];
    }

    /// <summary>Shows the renderer as it was drawn at <paramref name="frame"/>, moved
    /// <paramref name="t"/> of the way to the next frame (slow playback between two recorded frames).</summary>
    public void Show(int frame, float t, int last, ReplayTexts texts)
    {
        if (copy is null) return;
        bool shown = frame >= birth && channels[Visible].At(frame) > 0.5f;
        copy.enabled = shown;
        if (!shown) return;
        int next = Math.Min(frame + 1, last);
        // Only between two frames it was drawn on: a pooled object sent back to its pool does not glide.
        if (t <= 0f || next == frame || channels[Visible].At(next) < 0.5f) t = 0f;
        var go = copy.gameObject;
        go.position = new Vector2(Lerp(X, frame, next, t), Lerp(Y, frame, next, t));
        float a = channels[Rot].At(frame), b = channels[Rot].At(next);
        go.rotation = a + Wrap(b - a) * t;
        switch (copy)
        {
            case ShapeRenderer s:
                s.color = Unpack(channels[Fill].At(frame));
                s.outlineColor = Unpack(channels[Extra].At(frame));
                go.localScale = new Vector2(channels[ScaleX].At(frame), channels[ScaleY].At(frame));
                break;
            case TextRenderer tr:
                tr.color = Unpack(channels[Fill].At(frame));
                tr.alpha = Lerp(Alpha, frame, next, t);
                tr.scale = Lerp(Pop, frame, next, t);
                var text = texts[(int)channels[Text].At(frame)];
                if (!tr.Content.Chars.SequenceEqual(text)) tr.text = text;
                break;
        }
    }

    /// <summary>Where it is drawn at <paramref name="frame"/>, and whether, as the track keeps it.</summary>
    public (Vector2 At, float Rotation, bool Shown) Kept(int frame) =>
        (new Vector2(channels[X].At(frame), channels[Y].At(frame)), channels[Rot].At(frame), frame >= birth && channels[Visible].At(frame) > 0.5f);

    float Lerp(int channel, int a, int b, float t)
    {
        float x = channels[channel].At(a);
        return t == 0f ? x : x + (channels[channel].At(b) - x) * t;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    static uint Pack(Color32 c) => (uint)c.r << 24 | (uint)c.g << 16 | (uint)c.b << 8 | c.a;

    static Color32 Unpack(float bits)
    {
        uint v = TrackChannel.Unbits(bits);
        return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
