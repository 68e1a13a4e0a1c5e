namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>Per-frame CPU times in milliseconds and their percentiles (nearest rank).</summary>
internal sealed class FrameTimes
{
    double[] samples = new double[4096];

    /// <summary>Frames at the start left out of the allocation figure (JIT and first-use caches).</summary>
    public const int WarmUpFrames = 60;
    long allocatedAfterWarmUp;

    public int Count { get; private set; }

    /// <summary>Average managed bytes allocated per frame after the warm-up; NaN before it ends.</summary>
    public double AllocatedPerFrame => Count > WarmUpFrames ? (double)allocatedAfterWarmUp / (Count - WarmUpFrames) : double.NaN;

    public void Add(double milliseconds, long allocatedBytes)
    {
        if (Count >= WarmUpFrames) allocatedAfterWarmUp += allocatedBytes;
        Add(milliseconds);
    }

    public void Add(double milliseconds)
    {
        if (Count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[Count++] = milliseconds;
    }

    /// <summary>The smallest sample that at least <paramref name="percent"/> % of samples do not exceed; NaN when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return double.NaN;
        var sorted = samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    public string Summary() => Count == 0
        ? "no frames"
        : $"{Count} frames, CPU p50 {Percentile(50):0.00} ms, p99 {Percentile(99):0.00} ms, max {Percentile(100):0.00} ms, {AllocatedPerFrame:0} B allocated a frame after warm-up";
}
