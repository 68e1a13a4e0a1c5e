/*
 * Tries out joint and motor values by writing them into the vehicle's catalogue entry and playing
 * whole games against it, with one Markdown table row per value tried. Execute parses the options
 * and applies the fixed overrides, then walks the hand and speed grid itself or, when a seat is
 * given, leaves the work to OneSeat. Both get their figures from Play, which runs one game from
 * host creation to shutdown. Play passes only the vehicle's name to the game, so an override has
 * to be in the catalogue entry before Play is called. Games run one at a time, as the player,
 * score and pause state are reached through static members.
 */
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Bench;

/// <summary>
/// A tuning aid for one vehicle: its hand hold and motor speed set in memory over a grid of values, and
/// for each the rows the tuning promises read: seat pose 0 at full power over seeds 1..3 (rider out,
/// bones, parts, total), the gentle launches 0 and 0.1 (nothing may score), and the other seat poses at
/// full power (rider out). Nothing is written back: the chosen values go into the vehicle file by hand.
/// </summary>
static class TuneMode
{
    public static int Execute(string[] args)
    {
        string? name = null;
        // Hands are absolute newtons, speeds are factors on the vehicle's own motor speed, so with
        // neither option the grid is one cell: 1 N at the unchanged speed.
        float[] hands = [1f], speeds = [1f];
        int seat = -1;
        float[]? at = null;
        // Negative means not given, so a torque of 0 is still a value that gets applied.
        float torque = -1f, seatTorque = -1f;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--vehicle" && i + 1 < args.Length) name = args[++i];
            else if (args[i] == "--hand" && i + 1 < args.Length) hands = Floats(args[++i]);
            else if (args[i] == "--speed" && i + 1 < args.Length) speeds = Floats(args[++i]);
            else if (args[i] == "--torque" && i + 1 < args.Length) torque = Floats(args[++i])[0];
            else if (args[i] == "--at" && i + 1 < args.Length) at = Floats(args[++i]);
            else if (args[i] == "--seat-torque" && i + 1 < args.Length) seatTorque = Floats(args[++i])[0];
            else if (args[i] == "--seat" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int k)) { seat = k; i++; }
            else { Console.Error.WriteLine($"usage: tune --vehicle NAME [--hand N,N..] [--speed F,F..] [--torque NM] [--seat K [--at X,Y] [--seat-torque NM]] (hand in newtons, speed as a factor; with --seat the hand is that seat pose's own); bad argument '{args[i]}'"); return 2; }
        }
        if (Environment.GetEnvironmentVariable("TUNE_LOG") == "1")
        {
            tuneLog = new Engine.Logging.GameLog();
            tuneLog.Line += (_, line) => Console.WriteLine("  " + line);
        }
        // This is the catalogue's own entry, not a copy made here: the edits below are made on it
        // directly.
        var data = VehicleCatalogue.Shipped.FirstOrDefault(v => v.name == name);
        if (data is null) { Console.Error.WriteLine($"unknown vehicle '{name}'"); return 2; }
        // Must come before seats is indexed; the default of -1 passes and means the whole vehicle
        // is tuned.
        if (seat >= data.seats.Count) { Console.Error.WriteLine($"{name} has {data.seats.Count} seat poses"); return 2; }
        if (torque >= 0f) data.motorTorque = torque;
        if (at is { Length: 2 } && seat >= 0) data.seats[seat].at = at;
        if (seatTorque >= 0f && seat >= 0) data.seats[seat].motorTorque = seatTorque;
        if (seat >= 0) return OneSeat(name!, data, seat, hands);
        // The starting values are put back after the grid. speed0 is also the base of every
        // factor: with 300 °/s, factors 0.5 and 2 give 150 and 600, not 150 and then 300.
        float hand0 = data.handBreakForce, speed0 = data.speedMotor;
        Console.WriteLine($"| {name} hand N | speed °/s | full: out · bones · parts · total (seeds 1-3) | 0 / 0.1 totals, out | other seats out at 1 |");
        Console.WriteLine("|---:|---:|---|---|---|");
        foreach (float hand in hands)
            foreach (float speed in speeds)
            {
                data.handBreakForce = hand;
                data.speedMotor = speed0 * speed;
                // ToList plays the three games now, while this cell's values are set. A lazy query
                // would play them again for each of the five times the row below reads the list.
                var full = Enumerable.Range(1, 3).Select(seed => Play(name!, 0, 1f, seed)).ToList();
                var gentle = new[] { Play(name!, 0, 0f, 1), Play(name!, 0, 0.1f, 1) };
                // Seat 0 is covered by the full-power runs. A vehicle with one seat pose gives an
                // empty range and the cell reads 0/0.
                var others = Enumerable.Range(1, data.seats.Count - 1).Select(seat => Play(name!, seat, 1f, 1)).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {hand:F0} | {data.speedMotor:F0} | {full.Count(r => r.Out)}/3 · {string.Join(",", full.Select(r => r.Bones))} · {string.Join(",", full.Select(r => r.Parts))} · {full.Average(r => r.Total):F0} ({string.Join(",", full.Select(r => r.Total))}) | {gentle[0].Total}/{gentle[1].Total}, {gentle.Count(r => r.Out)} out | {others.Count(r => r.Out)}/{others.Count} ({string.Join(",", others.Select(r => r.Total))}) |"));
            }
        data.handBreakForce = hand0;
        data.speedMotor = speed0;
        return 0;
    }

    // One seat pose's own hand hold: every ratio of the row over seeds 1..3, as the promises read it.
    static int OneSeat(string name, VehicleData data, int seat, float[] hands)
    {
        // The seat pose has a hand hold apart from the vehicle's; it is replaced for each row and
        // put back at the end.
        float hand0 = data.seats[seat].handBreakForce;
        Console.WriteLine($"| {name} seat {seat} ({data.seats[seat].pose}) hand N | 0.1 (and 0): parts · total | 0.5: out · bones · parts · total | 1: out · bones · parts · total |");
        Console.WriteLine("|---:|---|---|---|");
        foreach (float hand in hands)
        {
            data.seats[seat].handBreakForce = hand;
            // Plays seeds 1..3 with the hand hold of the current loop pass and joins the figures
            // in seed order, so the first number of each list belongs to the same game.
            string Row(float ratio)
            {
                var r = Enumerable.Range(1, 3).Select(s => Play(name, seat, ratio, s)).ToList();
                return $"{r.Count(x => x.Out)}/3 · {string.Join(",", r.Select(x => x.Bones))} · {string.Join(",", r.Select(x => x.Parts))} · {string.Join(",", r.Select(x => x.Total))}";
            }
            var gentle = Play(name, seat, 0.1f, 1);
            var still = Play(name, seat, 0f, 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {hand:F0} | {gentle.Parts} · {gentle.Total}{(gentle.Out ? " out" : "")}; at 0: {still.Parts} · {still.Total}{(still.Out ? " out" : "")} | {Row(0.5f)} | {Row(1f)} |"));
        }
        data.seats[seat].handBreakForce = hand0;
        return 0;
    }

    /// <summary>
    /// Reads a list such as "0.5,1" with a decimal point whatever the machine's culture; an item
    /// that is not a number makes float.Parse throw.
    /// </summary>
    static float[] Floats(string s) => s.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    readonly record struct Result(bool Out, int Bones, int Parts, int Total);

    // With TUNE_LOG=1 every game played writes its lines and its hits here.
    static Engine.Logging.GameLog? tuneLog;

    /// <summary>
    /// Plays one game to its end and reads the figures from the live objects before the host is
    /// shut down.
    /// </summary>
    static Result Play(string name, int seat, float ratio, int seed)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = name, Log = tuneLog });
        CollisionControl.LogHits = tuneLog is not null;
        var driver = new RunDriver(host);
        host.Step(2);
        driver.SelectSeatPose(seat);
        var vehicle = PlayerControlManager.Instance.vehiclesMovement!;
        var rider = vehicle.playerMovenent;
        bool over = false;
        // Subscribed before the launch, so that a run ending at once is still noticed.
        rider.RunOver += _ => over = true;
        driver.Charge(ratio);
        // Read after Charge: the cap and the trace times count from here, not from the host's
        // creation.
        double t0 = host.Clock.time;
        // TUNE_TRACE=1: the chassis's turn and place through the first seconds and when the first part went,
        // to tell a vehicle that rears up on the start deck from one that drives off its edge.
        bool trace = Environment.GetEnvironmentVariable("TUNE_TRACE") == "1";
        // The trace prints the place relative to this point.
        var x0 = vehicle.rg2d.Position;
        double next = 0, firstBreak = -1;
        float turnMost = 0f;
        // Three ways out: the run is over, 60 game seconds have passed, or the game is paused. In
        // each case the figures reached so far are returned.
        while (!over && host.Clock.time - t0 < 60 && !BadLogic.pause)
        {
            host.Frame();
            double t = host.Clock.time - t0;
            // Looked at once per frame, so the time is that of the first frame after which a part
            // was missing.
            if (firstBreak < 0 && vehicle.PartsBroken > 0) firstBreak = t;
            if (t < 3) turnMost = MathF.Max(turnMost, MathF.Abs(vehicle.rg2d.RotationDegrees));
            // Prints on the first frame at or past each multiple of 0.2 s, so about 15 lines for
            // the three seconds.
            if (trace && t >= next && t < 3)
            {
                var p = vehicle.rg2d.Position - x0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name} seat {seat} ratio {ratio}: t {t:F1} s  dx {p.X:F2} dy {p.Y:F2}  turn {vehicle.rg2d.RotationDegrees:F0}°  v {vehicle.rg2d.velocity.X:F1} m/s"));
                next += 0.2;
            }
        }
        if (trace) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name} seat {seat} ratio {ratio}: most turn in 3 s {turnMost:F0}°, first part broken at {(firstBreak < 0 ? "never" : firstBreak.ToString("F2", CultureInfo.InvariantCulture) + " s")}"));
        // A run that checkScore does not accept counts as 0, which is what the gentle launches are
        // expected to show.
        int total = ScoreManager.Instance.checkScore() ? ScoreManager.Instance.TotalScore : 0;
        var r = new Result(vehicle.PlayerExit, rider.countTimeBone, vehicle.PartsBroken, total);
        host.Shutdown();
        return r;
    }
}
