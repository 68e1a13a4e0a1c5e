using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Bench;

/// <summary>
/// The replay's track: a run of the heaviest vehicle (Bulldozers, full power) on map 10, recorded as
/// the game records a session, played once into a track; its build time, its memory (the track's own
/// arrays, and the managed heap it keeps alive with its host and the copies it draws), and the latency
/// of random jumps (showing the frame and working out its particles), min/median/max over rounds. Side
/// by side, what a jump would cost without a track: playing the recording again from the start to the
/// frame. Two recordings: the run as the game keeps it (it ends when the rider comes to rest), and a
/// session of 60 s after the launch (the world then lies still on the result panel).
/// </summary>
static class ScrubMode
{
    public static int Execute(string[] args)
    {
        int rounds = 3, jumps = 2000, map = 10;
        string vehicle = "Bulldozers";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= 3) rounds = r;
            else if (args[i] == "--jumps" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int j) && j > 0) jumps = j;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) map = m;
            else if (args[i] == "--vehicle" && i + 1 < args.Length) vehicle = args[++i];
            else { Console.Error.WriteLine($"usage: scrub [--rounds N>=3] [--jumps N] [--map N] [--vehicle NAME]; bad argument '{args[i]}'"); return 2; }
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        var run = RunOf(map, vehicle);
        var session = SessionOf(map, vehicle, 60);
        Report("the run", run, rounds, jumps);
        Report("60 s session", session, rounds, jumps);
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    static void Report(string what, InputRecording rec, int rounds, int jumps)
    {
        // Warm: the first build compiles the game's code.
        TrackBuild.Run(rec).Close();
        var build = new List<double>();
        var heap = new List<double>();
        var p50 = new List<double>();
        var p99 = new List<double>();
        var worst = new List<double>();
        long arrays = 0;
        int frames = 0, moving = 0;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetTotalMemory(true);
            var sw = Stopwatch.StartNew();
            var track = TrackBuild.Run(rec);
            build.Add(sw.Elapsed.TotalMilliseconds);
            heap.Add((GC.GetTotalMemory(true) - before) / 1048576.0);
            arrays = track.Bytes;
            frames = track.Frames;
            moving = track.LastFrame - track.FirstFrame;
            var random = new Random(round + 1);
            var times = new double[jumps];
            for (int i = 0; i < jumps; i++)
            {
                int to = random.Next(track.FirstFrame, track.Frames);
                long t0 = Stopwatch.GetTimestamp();
                track.Show(to);
                int alive = 0;
                foreach (ref readonly var p in track.Particles) if (p.Alive) alive++;
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                GC.KeepAlive(alive);
            }
            Array.Sort(times);
            p50.Add(times[jumps / 2]);
            p99.Add(times[(int)(jumps * 0.99)]);
            worst.Add(times[^1]);
            GC.KeepAlive(track);
            track.Close();
        }
        // Without a track: a jump to frame k plays the recording again up to k (here the middle and the end).
        var resim = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var options = RecordingSetup.ReplayOptions(rec);
            var sw = Stopwatch.StartNew();
            double ms = 0;
            var t = new Thread(() =>
            {
                var host = RagdollGame.CreateHost(options);
                int n = 0, stopAt = rec.Frames.Count / 2;
                rec.PlayInto(host, () => n >= stopAt, () => n++);
                ms = sw.Elapsed.TotalMilliseconds;
                host.Shutdown();
            });
            t.Start();
            t.Join();
            resim.Add(ms);
        }
        Console.WriteLine($"{what}: {rec.Frames.Count} frames recorded, {frames} kept, {moving} from the launch's lead to the rest");
        Console.WriteLine($"  track build        {Mmm(build, "0")} ms");
        Console.WriteLine($"  track arrays       {arrays / 1048576.0:0.00} MB ({arrays / (double)Math.Max(1, moving):0} bytes a frame from the launch, {arrays / (double)Math.Max(1, moving) * 3600 / 1048576.0:0.0} MB for 60 s of it)");
        Console.WriteLine($"  heap kept          {Mmm(heap, "0.0")} MB (track, its host and the copies it draws)");
        Console.WriteLine($"  jump p50           {Mmm(p50, "0.000")} ms over {jumps} random jumps a round");
        Console.WriteLine($"  jump p99           {Mmm(p99, "0.000")} ms");
        Console.WriteLine($"  jump worst         {Mmm(worst, "0.000")} ms");
        Console.WriteLine($"  replay to middle   {Mmm(resim, "0")} ms (what one jump would cost without the track)");
    }

    static string Mmm(List<double> values, string format)
    {
        var s = values.Order().ToList();
        return string.Join(" / ", new[] { s[0], s[s.Count / 2], s[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture))) + " (min/median/max)";
    }

    /// <summary>The run as the game keeps it: from the scene's opening to the rest.</summary>
    static InputRecording RunOf(int map, string vehicle)
    {
        InputRecording? rec = null;
        var t = new Thread(() =>
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Map = map, Vehicle = vehicle });
            host.Step(2);
            new RunDriver(host).Launch(1f, 60f);
            rec = RunRecorder.Of(host).LastRun ?? throw new InvalidOperationException("the run did not end");
            host.Shutdown();
        });
        t.Start();
        t.Join();
        return rec!;
    }

    /// <summary>A session recorded from the host's start: the launch, then <paramref name="seconds"/> of frames.</summary>
    static InputRecording SessionOf(int map, string vehicle, int seconds)
    {
        InputRecording? rec = null;
        var t = new Thread(() =>
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Map = map, Vehicle = vehicle });
            rec = RecordingSetup.SessionHeader(host);
            rec.Attach(host);
            host.Step(2);
            new RunDriver(host).Charge(1f);
            host.Step(seconds * 60);
            host.Shutdown();
        });
        t.Start();
        t.Join();
        return rec!;
    }
}
