namespace RagdollCrash.Game.Replay;

/// <summary>
/// One drawn value of one thing (a shape's x, its colour, the camera's size) over the frames of a track.
/// A value that never changes keeps no array at all; one that does keeps a float a frame from the frame
/// it first changed on, so the level's still ground and the rider waiting in its pose cost nothing.
/// </summary>
internal sealed class TrackChannel
{
    readonly float initial;
    float last;
    int start = -1;
    int count;
    float[]? values;

    public TrackChannel(float initial)
    {
        this.initial = initial;
        last = initial;
    }

    /// <summary>Bytes held for the frames (the arrays only).</summary>
    public long Bytes => values is null ? 0 : values.Length * sizeof(float);

    /// <summary>Keeps <paramref name="value"/> as the value of <paramref name="frame"/>; frames are written in order, every frame.</summary>
    public void Write(int frame, float value)
    {
        if (values is null)
        {
            // Compared bit for bit: a colour kept as its bits must not be taken for a NaN that changed.
            if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(last)) return;
            start = frame;
            values = new float[256];
            count = 0;
        }
        int at = frame - start;
        if (at >= values.Length) Array.Resize(ref values, Math.Max(values.Length * 2, at + 1));
        // A frame the writer skipped holds the value before it.
        for (int i = count; i < at; i++) values[i] = last;
        values[at] = value;
        count = at + 1;
        last = value;
    }

    /// <summary>Lets go of the room kept for frames that never came, and of the frames at the end that
    /// only repeat the last value (a shape that came to rest): those read as the last value anyway.</summary>
    public void Trim()
    {
        if (values is null) return;
        int bits = BitConverter.SingleToInt32Bits(last);
        while (count > 1 && BitConverter.SingleToInt32Bits(values[count - 2]) == bits) count--;
        if (values.Length != count) Array.Resize(ref values, count);
    }

    /// <summary>The value drawn on <paramref name="frame"/>.</summary>
    public float At(int frame)
    {
        if (values is null || frame < start) return initial;
        int at = frame - start;
        return at < count ? values[at] : last;
    }

    public static float Bits(uint packed) => BitConverter.Int32BitsToSingle(unchecked((int)packed));

    public static uint Unbits(float value) => unchecked((uint)BitConverter.SingleToInt32Bits(value));
}
