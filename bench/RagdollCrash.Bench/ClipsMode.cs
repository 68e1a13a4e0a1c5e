/*
 * Synthesises every named clip in two rounds within one process, so the cold round also pays for
 * first-use work such as JIT compilation, and prints each round's slowest clip, total time and
 * length of sound produced.
 */
using System.Diagnostics;
using RagdollCrash.Engine.Audio;

namespace RagdollCrash.Bench;

/// <summary><c>clips</c>: how long synthesising every clip takes (the window does it beside its own creation).</summary>
static class ClipsMode
{
    public static int Execute()
    {
        foreach (var round in new[] { "cold", "warm" })
        {
            long t0 = Stopwatch.GetTimestamp();
            long samples = 0;
            var slowest = ("", 0.0);
            foreach (var name in ClipSynth.Names)
            {
                long c0 = Stopwatch.GetTimestamp();
                samples += ClipSynth.Make(name)!.Length;
                double ms = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
                // The strict comparison keeps the earlier of two equally slow clips.
                if (ms > slowest.Item2) slowest = (name, ms);
            }
            Console.WriteLine($"  slowest: {slowest.Item1} {slowest.Item2:0} ms");
            Console.WriteLine($"clips ({round}): {ClipSynth.Names.Count} clips, {samples / (double)ClipSynth.SampleRate:0.0} s of sound in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        }
        return 0;
    }
}
