using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>
/// The cost of one physics step against the number of riders in one world: the game scene on map 0,
/// the rider of pose 0 copied so that <c>N</c> of them stand 0.6 m apart and fall where they stand,
/// sleep off (a rider at rest costs as much as one in flight), the game's own frame, step and settings.
/// Per count: µs per step and bytes per step (this thread's allocations, and of them the physics
/// library's own step) over a fixed number of frames, min, median and max of the rounds. With
/// <c>--settle N</c> the riders fall for N frames before the count begins (the world's pools of contacts
/// have grown by then, so what is left is the step's own garbage). With <c>--physics a,b</c> each count is measured with each setting, their rounds taking turns so that the
/// machine's load falls on all alike.
/// </summary>
static class RidersMode
{
    public const float Spacing = 0.6f;

    public static int Execute(string[] args)
    {
        int[] counts = [1, 2, 5, 10, 20];
        int rounds = 3, frames = 300, settle = 0;
        bool json = false;
        PhysicsSettings[] physics = [PhysicsSettings.ForNewRuns];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--counts" && i + 1 < args.Length && TryCounts(args[++i], out var c)) counts = c;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= 3) rounds = r;
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f > 0) frames = f;
            else if (args[i] == "--settle" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int st) && st >= 0) settle = st;
            else if (args[i] == "--json") json = true;
            else if (args[i] == "--physics" && i + 1 < args.Length && TrySettings(args[++i], out var p)) physics = p;
            else { Console.Error.WriteLine($"usage: riders [--counts 1,2,5] [--rounds N>=3] [--frames N] [--settle N] [--physics default,contact-triggers] [--json]; bad argument '{args[i]}'"); return 2; }
        }

        // Warm-up: tiered compilation would otherwise fall on the first counts.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3)
            foreach (var settings in physics) Measure(counts.Max(), 60, 0, settings);

        var rows = new List<object>();
        foreach (int n in counts)
        {
            var samples = physics.Select(_ => new List<Sample>()).ToArray();
            for (int round = 0; round < rounds; round++)
                for (int k = 0; k < physics.Length; k++) samples[k].Add(Measure(n, frames, settle, physics[k]));
            for (int k = 0; k < physics.Length; k++)
            {
                var us = samples[k].Select(s => s.UsPerStep).Order().ToArray();
                var bytes = samples[k].Select(s => s.BytesPerStep).Order().ToArray();
                var library = samples[k].Select(s => s.LibraryBytesPerStep).Order().ToArray();
                var row = new
                {
                    physics = physics[k].Name,
                    riders = n,
                    usPerStep = Math.Round(us[us.Length / 2], 2),
                    usPerStepMin = Math.Round(us[0], 2),
                    usPerStepMax = Math.Round(us[^1], 2),
                    bytesPerStep = Math.Round(bytes[bytes.Length / 2], 1),
                    bytesPerStepMin = Math.Round(bytes[0], 1),
                    bytesPerStepMax = Math.Round(bytes[^1], 1),
                    libraryBytesPerStep = Math.Round(library[library.Length / 2], 1),
                    libraryBytesPerStepMax = Math.Round(library[^1], 1),
                    bodies = samples[k][0].Bodies,
                    steps = samples[k][0].Steps,
                    rounds,
                };
                rows.Add(row);
                if (!json)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{row.physics,-12} {n,3} riders, {row.bodies} bodies: {row.usPerStepMin:F1} / {row.usPerStep:F1} / {row.usPerStepMax:F1} µs/step, {row.bytesPerStep:F0} B/step ({row.libraryBytesPerStep:F0} in the library)"));
            }
        }
        if (json) Console.WriteLine(JsonSerializer.Serialize(rows));
        return 0;
    }

    static bool TrySettings(string text, out PhysicsSettings[] settings)
    {
        var list = new List<PhysicsSettings>();
        foreach (var name in text.Split(','))
        {
            if (PhysicsSettings.Parse(name) is not PhysicsSettings p) { settings = []; return false; }
            list.Add(p);
        }
        settings = [.. list];
        return list.Count > 0;
    }

    static bool TryCounts(string text, out int[] counts)
    {
        counts = [];
        var parts = text.Split(',');
        var list = new List<int>();
        foreach (var p in parts)
        {
            if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0) return false;
            list.Add(v);
        }
        counts = [.. list];
        return list.Count > 0;
    }

    sealed record Sample(double UsPerStep, double BytesPerStep, double LibraryBytesPerStep, int Bodies, long Steps);

    static Sample Measure(int riders, int frames, int settle, PhysicsSettings physics)
    {
        var host = Build(riders, physics);
        try
        {
            host.Step(settle);
            var world = host.CurrentScene!.Physics;
            world.CountLibraryBytes = true;
            long l0 = world.LibraryBytes;
            long s0 = host.Clock.fixedStepCount;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long w0 = Stopwatch.GetTimestamp();
            host.Step(frames);
            double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long steps = Math.Max(1, host.Clock.fixedStepCount - s0);
            return new Sample(wall * 1e6 / steps, bytes / (double)steps, (world.LibraryBytes - l0) / (double)steps, world.BodyCount, steps);
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>The game scene on map 0 with <paramref name="riders"/> riders of pose 0 in a row, sleep off.</summary>
    public static GameHost Build(int riders, PhysicsSettings? physics = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Map = 0, Physics = physics });
        host.Step(2);
        var pcm = PlayerControlManager.Instance;
        var first = pcm.CurrentRider!.gameObject;
        var template = pcm.POSE[0].playerPref;
        for (int i = 1; i < riders; i++)
        {
            var copy = host.CurrentScene!.Instantiate(template);
            copy.position = first.position + new System.Numerics.Vector2(i * Spacing, 0f);
        }
        // The game's own rider waits kinematic for the power button: it falls with the others.
        var limbs = new List<Rigidbody2D>();
        first.GetComponentsInChildren(limbs);
        foreach (var rb in limbs) rb.isKinematic = false;
        // The copies' bodies enter the world at the next step.
        host.Step(1);
        foreach (var body in host.CurrentScene!.Physics.World.BodyList)
        {
            body.SleepingAllowed = false;
            body.Awake = true;
        }
        return host;
    }
}
