using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Intro;

namespace RagdollCrash.Bench;

/// <summary>
/// The start scene's demo crash, headless: the driving frames (about fifty physics steps each) timed
/// plainly (median, p99) and through <see cref="FrameProbe"/> (where the time of a frame goes: the
/// physics library, our components, our contact callbacks and bookkeeping around each step).
/// </summary>
static class IntroMode
{
    public static int Execute(string[] args)
    {
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) runs = r;
            else { Console.Error.WriteLine($"usage: intro [--runs N]; bad argument '{args[i]}'"); return 2; }
        }
        // The first intro of the process, as the player sees it: code compiles as it first runs.
        var cold = Play(false);
        Report("cold (first intro of the process)", cold.Times, cold.After, cold.Steps, cold.Frames, 1);
        for (int i = 0; i < 3; i++) { Play(false); Play(true); }
        var plain = new List<double>();
        var after = new List<double>();
        long steps = 0, frames = 0;
        var probes = new List<FrameProbe>();
        for (int i = 0; i < runs; i++)
        {
            var (times, afterTimes, s, f, _) = Play(false);
            plain.AddRange(times);
            after.AddRange(afterTimes);
            steps += s;
            frames += f;
            probes.Add(Play(true).Probe!);
        }
        Report("warm", plain, after, steps, frames, runs);
        double tick = 1e3 / Stopwatch.Frequency;
        long pf = probes.Sum(p => p.Frames), ps = probes.Sum(p => p.Steps);
        Console.WriteLine($"through the probe ({pf} frames, {ps} steps): ms per frame and µs per step by phase");
        for (int k = 0; k < FrameProbe.PhaseNames.Length; k++)
        {
            double t = probes.Sum(p => (double)p.Ticks[k]) * tick;
            long b = probes.Sum(p => p.Bytes[k]);
            if (t <= 0 && b == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {FrameProbe.PhaseNames[k],-58} {t / pf,8:F3} ms/frame {t * 1000 / ps,8:F2} µs/step {b / (double)pf,8:F0} B/frame"));
        }
        return 0;
    }

    static void Report(string what, List<double> driving, List<double> after, long steps, long frames, int runs)
    {
        static string Spread(List<double> t)
        {
            var s = t.OrderBy(x => x).ToList();
            double P(double q) => s[Math.Clamp((int)(q * (s.Count - 1)), 0, s.Count - 1)];
            return string.Create(CultureInfo.InvariantCulture, $"p50 {P(0.5):F2} ms, p90 {P(0.9):F2} ms, p99 {P(0.99):F2} ms, max {s[^1]:F2} ms");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"intro, {what}: driving {frames} frames over {runs} runs, {steps / (double)frames:F1} steps a frame: {Spread(driving)}; the {after.Count} frames after the crash: {Spread(after)}"));
    }

    /// <summary>One intro from the start scene's load to the crash: the frames between the launch and
    /// the moment the game slows, timed one by one.</summary>
    static (List<double> Times, List<double> After, long Steps, long Frames, FrameProbe? Probe) Play(bool probed)
    {
        var calendar = new Engine.Time.ManualWallClock(new DateTime(2026, 12, 23, 10, 0, 0));
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), WallClock = calendar, FirstScene = GameScenes.Game, DataDir = Path.Combine(Path.GetTempPath(), "ragdollcrash-bench-intro") });
        var prefs = host.Prefs;
        // Not a first launch and today's gift taken, so no panel holds the intro behind it.
        prefs.SetInt("FIRSTTIME", 1);
        prefs.SetString(Game.Shell.DayRules.LastDateKey, "2026-12-23");
        prefs.SetInt("DAYLATE", 23);
        prefs.SetInt("MONTHLATE", 12);
        prefs.SetInt("DAYCOUNT", 1);
        prefs.SetInt("DAY 1", 1);
        host.LoadScene(GameScenes.Start);
        host.Step(1);
        var intro = host.CurrentScene!.Find("Intro")!.GetComponent<Intro>()!;
        for (int i = 0; i < 600 && !intro.Launched; i++) host.Frame();
        var probe = probed ? new FrameProbe(host) : null;
        var times = new List<double>();
        long s0 = host.Clock.fixedStepCount, f0 = host.Clock.frameCount;
        for (int i = 0; i < 600 && !(SlowMotionIntro.Instance?.Locked ?? true); i++)
        {
            long t = Stopwatch.GetTimestamp();
            if (probe is null) host.Frame(); else probe.Frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        long steps = host.Clock.fixedStepCount - s0, frames = host.Clock.frameCount - f0;
        // The start screen then stands on the crash, still at fifty steps a frame.
        var after = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Frame();
            after.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        var r = (times, after, steps, frames, probe);
        host.Shutdown();
        return r;
    }
}
