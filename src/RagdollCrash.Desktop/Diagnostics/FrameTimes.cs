using System.Globalization;

namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>Per-frame CPU times in milliseconds and drawing counts, with their percentiles (nearest rank).</summary>
internal sealed class FrameTimes
{
    FrameSample[] samples = new FrameSample[4096];

    /// <summary>Frames at the start left out of the allocation figure (JIT and first-use caches).</summary>
    public const int WarmUpFrames = 60;
    long allocatedAfterWarmUp, drawAllocatedAfterWarmUp;

    public int Count { get; private set; }

    /// <summary>The frame added last (default before the first).</summary>
    public FrameSample Last => Count > 0 ? samples[Count - 1] : default;

    /// <summary>Average managed bytes allocated per frame after the warm-up; NaN before it ends.</summary>
    public double AllocatedPerFrame => Count > WarmUpFrames ? (double)allocatedAfterWarmUp / (Count - WarmUpFrames) : double.NaN;

    public void Add(in FrameSample sample)
    {
        if (Count >= WarmUpFrames)
        {
            allocatedAfterWarmUp += sample.AllocatedBytes;
            drawAllocatedAfterWarmUp += Math.Max(0, sample.DrawAllocatedBytes);
        }
        if (Count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[Count++] = sample;
    }

    /// <summary>Our own CPU per frame: the smallest sample that at least <paramref name="percent"/> % of samples do not exceed; NaN when empty.</summary>
    public double Percentile(double percent) => Percentile(percent, static s => s.OwnMs);

    /// <param name="from">The first frame counted (<see cref="WarmUpFrames"/> leaves out the start-up frames).</param>
    public double Percentile(double percent, Func<FrameSample, double> of, int from = 0)
    {
        from = Math.Clamp(from, 0, Count);
        int n = Count - from;
        if (n == 0) return double.NaN;
        var sorted = new double[n];
        for (int i = 0; i < n; i++) sorted[i] = of(samples[from + i]);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    /// <summary>The same frames' own time as thread CPU time, when it was measured.</summary>
    string ThreadCpuLine()
    {
        if (Count == 0 || double.IsNaN(samples[Count - 1].OwnCpuMs)) return "";
        int from = Count > WarmUpFrames ? WarmUpFrames : 0;
        static double Cpu(FrameSample s) => s.OwnCpuMs;
        static double NoJit(FrameSample s) => s.OwnCpuMs - s.JitMs;
        double jit = 0;
        int compiling = 0;
        for (int i = from; i < Count; i++)
        {
            jit += samples[i].JitMs;
            if (samples[i].JitMs > 0) compiling++;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"our own as thread CPU time{(from > 0 ? $" after the first {from} frames" : "")} p50 {Percentile(50, Cpu, from):0.00} ms, p99 {Percentile(99, Cpu, from):0.00} ms, max {Percentile(100, Cpu, from):0.00} ms, " +
            $"of which compiling code {jit:0.0} ms in {compiling} frames, without it p99 {Percentile(99, NoJit, from):0.00} ms; ");
    }

    string DrawnBytes() =>
        Count > WarmUpFrames && samples[Count - 1].DrawAllocatedBytes >= 0
            ? string.Create(CultureInfo.InvariantCulture, $", of which the drawing {(double)drawAllocatedAfterWarmUp / (Count - WarmUpFrames):0} B")
            : "";

    public string Summary()
    {
        if (Count == 0) return "no frames";
        var inv = CultureInfo.InvariantCulture;
        string Ms(Func<FrameSample, double> of) => string.Create(inv, $"p50 {Percentile(50, of):0.00} ms, p99 {Percentile(99, of):0.00} ms");
        string Per(Func<FrameSample, double> of) => string.Create(inv, $"p50 {Percentile(50, of):0}, max {Percentile(100, of):0}");
        static double Own(FrameSample s) => s.OwnMs;
        // The first frames compile code and build caches, and a scripted launch plays its whole charge in one of them.
        // A scripted launch (--launch) plays its whole charge, some fifty steps, inside one early frame:
        // the catch-up cap is a limit on what one frame's real time asks for, not on that.
        string steps = samples[Count - 1].Steps >= 0
            ? ", physics steps " + Per(static s => s.Steps) + (Count > WarmUpFrames ? string.Create(inv, $" (max {Percentile(100, static s => s.Steps, WarmUpFrames):0} after the first {WarmUpFrames} frames)") : "")
            : "";
        string settled = Count > WarmUpFrames
            ? string.Create(inv, $", after the first {WarmUpFrames} frames p50 {Percentile(50, Own, WarmUpFrames):0.00} ms, p99 {Percentile(99, Own, WarmUpFrames):0.00} ms, max {Percentile(100, Own, WarmUpFrames):0.00} ms")
            : "";
        return string.Create(inv,
            $"{Count} frames, CPU p50 {Percentile(50):0.00} ms, p99 {Percentile(99):0.00} ms, max {Percentile(100):0.00} ms{settled} (our own, up to the GL flush); " +
            $"{ThreadCpuLine()}GL flush {Ms(static s => s.FlushMs)}; swap and frame wait {Ms(static s => s.SwapMs)}; " +
            $"per frame: vertices {Per(static s => s.Vertices)}, begins {Per(static s => s.Begins)}, texture switches {Per(static s => s.TextureSwitches)}{steps}; " +
            $"{AllocatedPerFrame:0} B allocated a frame after warm-up{DrawnBytes()}");
    }
}

/// <summary>What one window frame cost, split where our work ends and the GL driver's begins.</summary>
/// <param name="OwnMs">Our own CPU: input, the game's frame and building the draw calls, up to the flush.</param>
/// <param name="FlushMs">Handing the batched vertices to the driver (rlgl's flush: upload and draw calls).</param>
/// <param name="SwapMs">EndDrawing: the buffer swap, event polling and the wait for the frame rate.</param>
/// <param name="AllocatedBytes">Managed bytes our frame allocated.</param>
/// <param name="Vertices">Vertices our drawing issued.</param>
/// <param name="Begins">Primitive begins our drawing issued.</param>
/// <param name="TextureSwitches">Texture switches our drawing issued.</param>
/// <param name="OwnCpuMs">The CPU time our thread used over <paramref name="OwnMs"/> (without the
/// moments it waited for a core on a busy machine); NaN where the system does not tell it.</param>
/// <param name="Steps">Physics steps the game's frame ran (a slow frame runs more to catch up).</param>
/// <param name="JitMs">Time our thread spent compiling code during <paramref name="OwnMs"/> (code run for
/// the first time: the first crash of a session compiles its paths as it goes).</param>
/// <param name="DrawAllocatedBytes">Of <paramref name="AllocatedBytes"/>, what building the draw calls
/// allocated (the rest is the game's frame, the physics library's contacts included); -1 where not measured.</param>
internal readonly record struct FrameSample(double OwnMs, double FlushMs, double SwapMs, long AllocatedBytes, int Vertices, int Begins, int TextureSwitches, double OwnCpuMs = double.NaN, int Steps = -1, double JitMs = 0, long DrawAllocatedBytes = -1);
