/*
 * Compares the cost and the outcome of the physics step under two settings. Execute reads the
 * arguments, warms up, then gives each combination of round, rider, pose, seed and setting to Play
 * twice, first plain, then probed. Both results go into a Tally keyed by rider and setting, and
 * the Markdown table, the sensor lists and the closing percentages are all worked out from those
 * sums. Play owns its host from creation to shutdown and starts measuring after the launch has
 * been charged.
 */
using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Bench;

/// <summary>
/// The physics step under two settings in one process, run for run: every pose on foot and the truck
/// (or the vehicles named) in every seat pose at full power, seeds 1..N, each run played once plain (time per frame) and
/// once through <see cref="FrameProbe"/> (time and bytes of the library's step apart from ours), the
/// two settings taking turns so that the machine's drift falls on both alike.
/// </summary>
static class PhysicsMode
{
    sealed class Tally
    {
        /// <summary>
        /// Frames, Steps and Wall come from plain runs, the rest from probed ones, so a per-step
        /// figure must be divided by the step count of its own kind. All are sums except
        /// InsideMost, which is a maximum.
        /// </summary>
        public long Frames, Steps, ProbeFrames, ProbeSteps, StepTicks, AetherBytes, OwnBytes, Runs, InsideEnd, InsideMost, Bones, Total, Sensor, Contacts, Awake, Dynamic;
        public double Wall;
        public readonly Dictionary<string, long> SensorPairs = new(StringComparer.Ordinal);
    }

    public static int Execute(string[] args)
    {
        int seeds = 3, rounds = 2;
        // A null subject is the rider on foot; --vehicles replaces the truck but keeps the null in
        // front.
        var subjects = new List<string?> { null, "TRUCK" };
        // There are two entries throughout: --base replaces the first and --against the second,
        // and the closing comparison reads them by position.
        var settings = new[] { ("legacy", PhysicsSettings.Legacy), ("default", PhysicsSettings.Default) };
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else if (args[i] == "--vehicles" && i + 1 < args.Length) subjects = [null, .. args[++i].Split(',').Select(v => (string?)v)];
            else if (args[i] == "--against" && i + 1 < args.Length && PhysicsSettings.Parse(args[i + 1]) is PhysicsSettings other) settings = [settings[0], (args[++i], other)];
            else if (args[i] == "--base" && i + 1 < args.Length && PhysicsSettings.Parse(args[i + 1]) is PhysicsSettings first) settings = [(args[++i], first), settings[1]];
            else { Console.Error.WriteLine($"usage: physics [--seeds N] [--rounds N] [--vehicles A,B] [--base legacy] [--against V/P[/SWEEP]]; bad argument '{args[i]}'"); return 2; }
        }
        // Names are checked before the warm-up, since First further down would throw on a vehicle
        // that is not in the catalogue.
        foreach (var v in subjects)
            if (v is not null && Array.IndexOf(VehiclesManager.Names, v) < 0) { Console.Error.WriteLine($"unknown vehicle '{v}'"); return 2; }

        Console.WriteLine($"RagdollCrash physics step: {string.Join(" vs ", settings.Select(s => $"{s.Item1} ({s.Item2})"))}; full power, seeds 1..{seeds}, {rounds} rounds");
        Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, .NET {Environment.Version}");
        int poses = RunSession.PoseCount;
        var warm = Stopwatch.StartNew();
        // The time is checked between full passes, so the warm-up may run past 4 s. Plays begun
        // after 2 s go through the probe, so that its code is warm too.
        while (warm.Elapsed.TotalSeconds < 4)
            foreach (var (_, ph) in settings)
                foreach (var v in subjects) Play(v, 0, 1, ph, probed: warm.Elapsed.TotalSeconds > 2);
        Console.WriteLine($"warm-up: {warm.Elapsed.TotalSeconds:F1} s");

        var tallies = new Dictionary<(string Subject, string Setting), Tally>();
        // The setting that goes first depends on round + seed: round 0 seed 1 is odd and takes
        // them reversed, round 0 seed 2 and round 1 seed 1 take them in order.
        for (int round = 0; round < rounds; round++)
            foreach (var v in subjects)
                for (int pose = 0; pose < (v is null ? poses : VehicleCatalogue.Shipped.First(d => d.name == v).seats.Count); pose++)
                    for (int seed = 1; seed <= seeds; seed++)
                        // Alternate which setting goes first, so neither always runs on a warmer cache.
                        foreach (var (name, ph) in (round + seed) % 2 == 0 ? settings : settings.Reverse())
                        {
                            string subject = v ?? "on foot";
                            if (!tallies.TryGetValue((subject, name), out var t)) tallies[(subject, name)] = t = new Tally();
                            // Speed is taken from a run without the probe, whose own cost would
                            // otherwise sit in the wall time; the probed run repeats the same pose
                            // and seed.
                            var plain = Play(v, pose, seed, ph, probed: false);
                            t.Frames += plain.Frames;
                            t.Steps += plain.Steps;
                            t.Wall += plain.Wall;
                            var probed = Play(v, pose, seed, ph, probed: true);
                            var p = probed.Probe!;
                            t.ProbeFrames += p.Frames;
                            t.ProbeSteps += p.Steps;
                            // Time spent in callbacks counts towards the library's step, but the
                            // bytes allocated there do not: the loop below adds them to ours.
                            t.StepTicks += p.Ticks[FrameProbe.WorldStep] + p.Ticks[FrameProbe.Callbacks];
                            t.AetherBytes += p.Bytes[FrameProbe.WorldStep];
                            for (int i = 0; i < p.Bytes.Length; i++) if (i != FrameProbe.WorldStep) t.OwnBytes += p.Bytes[i];
                            t.Sensor += p.SensorContacts;
                            foreach (var (k, n) in p.SensorContactsByObject) t.SensorPairs[k] = t.SensorPairs.GetValueOrDefault(k) + n;
                            t.Contacts += p.AllContacts;
                            t.Awake += p.AwakeBodies;
                            t.Dynamic += p.Bodies;
                            // Later rounds replay the same poses and seeds, so their outcomes
                            // would count the same runs again; they add to the timing sums alone.
                            if (round == 0)
                            {
                                t.Runs++;
                                t.InsideEnd += probed.InsideEnd;
                                t.InsideMost = Math.Max(t.InsideMost, probed.InsideMost);
                                t.Bones += probed.Bones;
                                t.Total += probed.Total;
                            }
                        }

        Console.WriteLine();
        Console.WriteLine("| rider | physics | runs | µs/step (library step) | steps/s (plain) | µs/frame (plain) | × real time | library B/step | our B/frame | contacts/step (sensor) | awake / dynamic bodies per step | limbs inside the level at the end (most at once) | bones/run | total/run |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var ((subject, name), t) in tallies)
        {
            // Stopwatch ticks become microseconds per step: 5,000,000 ticks at 10 MHz are 500,000
            // µs, which over 1,000 steps is 500 µs. Max keeps a tally without steps from dividing
            // by zero.
            double stepUs = t.StepTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, t.ProbeSteps);
            double play = t.Frames * (double)GameHost.FrameSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {subject} | {name} | {t.Runs} | {stepUs:F1} | {t.Steps / t.Wall:F0} | {t.Wall * 1e6 / t.Frames:F1} | {play / t.Wall:F0} | {t.AetherBytes / (double)Math.Max(1, t.ProbeSteps):F0} | {t.OwnBytes / (double)Math.Max(1, t.ProbeFrames):F1} | {t.Contacts / (double)Math.Max(1, t.ProbeSteps):F1} ({t.Sensor / (double)Math.Max(1, t.ProbeSteps):F1}) | {t.Awake / (double)Math.Max(1, t.ProbeSteps):F1} / {t.Dynamic / (double)Math.Max(1, t.ProbeSteps):F1} | {t.InsideEnd} ({t.InsideMost}) | {t.Bones / (double)t.Runs:F1} | {t.Total / (double)t.Runs:F0} |"));
        }
        foreach (var ((subject, name), t) in tallies)
            Console.WriteLine($"sensor contacts, {subject} {name}: " + string.Join(", ", t.SensorPairs.OrderByDescending(kv => kv.Value).Take(5)
                .Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {kv.Value / (double)Math.Max(1, t.ProbeSteps):F1}"))));
        foreach (var subject in tallies.Keys.Select(k => k.Subject).Distinct())
        {
            var a = tallies[(subject, settings[0].Item1)];
            var b = tallies[(subject, settings[1].Item1)];
            // Ticks per step on each side; 40 against 30 prints as 100 × (1 - 30/40) = 25 %
            // cheaper, and a negative figure means the second setting is dearer.
            double ua = a.StepTicks / (double)a.ProbeSteps, ub = b.StepTicks / (double)b.ProbeSteps;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{subject}: library step {100 * (1 - ub / ua):F0} % cheaper, frame {100 * (1 - (b.Wall / b.Frames) / (a.Wall / a.Frames)):F0} % cheaper"));
        }
        return 0;
    }

    /// <summary>
    /// Frames and Steps are counted from the launch. Probe is null for a plain run, and the limb
    /// figures mean something just for a probed one, as Play samples the ride in no other.
    /// </summary>
    sealed record Played(long Frames, long Steps, double Wall, FrameProbe? Probe, int InsideEnd, int InsideMost, int Bones, int Total);

    static Played Play(string? vehicle, int pose, int seed, PhysicsSettings physics, bool probed, float cap = 60f)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = vehicle, Physics = physics });
        var driver = new RunDriver(host);
        host.Step(2);
        driver.SelectPose(pose);
        var pcm = PlayerControlManager.Instance;
        var rider = pcm.CurrentRider!;
        var ride = new RideProbe(rider, pcm.isVehicles ? pcm.vehiclesMovement : null);
        bool over = false;
        // The handler is attached before the charge so that the end of the run cannot be missed.
        rider.RunOver += _ => over = true;
        driver.Charge(1f);
        var frameProbe = probed ? new FrameProbe(host) : null;
        // The starting values are read after the charge, which keeps building the scene and
        // choosing the pose out of the time, frames and steps.
        double t0 = host.Clock.time;
        long f0 = host.Clock.frameCount, s0 = host.Clock.fixedStepCount;
        long w0 = Stopwatch.GetTimestamp();
        // A run ends when the rider reports it over, when the cap in game seconds is reached, or
        // when the game pauses.
        while (!over && host.Clock.time - t0 < cap && !BadLogic.pause)
        {
            if (frameProbe is null) host.Frame(); else frameProbe.Frame();
            if (probed) ride.Sample();
        }
        // The clock is read before the score is worked out and the host shut down, so neither is
        // billed to the run.
        double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
        // checkScore has to come first: TotalScore is used if it returns true, and the run counts
        // as 0 otherwise.
        int total = ScoreManager.Instance.checkScore() ? ScoreManager.Instance.TotalScore : 0;
        var r = new Played(host.Clock.frameCount - f0, host.Clock.fixedStepCount - s0, wall, frameProbe, ride.LimbsInsideNow, ride.LimbsInsideMost, rider.countTimeBone, total);
        host.Shutdown();
        return r;
    }
}
