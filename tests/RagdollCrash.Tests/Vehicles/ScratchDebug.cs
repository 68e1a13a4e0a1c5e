/*
 * Traces launches to a text file for reading by eye: when each part breaks, when the rider leaves
 * and how the chassis moves at the start. It asserts nothing, so it fails only on an exception.
 * VEH and RATIO in the environment choose the vehicles and the charge.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Vehicles;

public sealed class ScratchDebug
{
    [Fact]
    public void Print()
    {
        var lines = new List<string>();
        // Names are split on commas without trimming, so a space after a comma becomes part of the
        // name.
        var names = (Environment.GetEnvironmentVariable("VEH") ?? "SHOP CART").Split(',');
        float ratio = float.Parse(Environment.GetEnvironmentVariable("RATIO") ?? "0.1", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var name in names)
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Vehicle = name });
            host.Step(2);
            var run = new RunDriver(host);
            var v = PlayerControlManager.Instance.vehiclesMovement!;
            // One flag per part, so a break is logged only on the frame it is first seen.
            var seen = new bool[v.wheelScripts.Length];
            bool exit = false;
            run.Charge(ratio);
            for (int f = 0; f < 900; f++)
            {
                host.Frame();
                for (int i = 0; i < seen.Length; i++)
                    if (!seen[i] && v.wheelScripts[i].checkVehibreak())
                    {
                        seen[i] = true;
                        lines.Add($"{name} f{f} broke {v.wheelScripts[i].gameObject.name} at {v.rg2d.Position.X:0.0},{v.rg2d.Position.Y:0.0} v {v.rg2d.velocity.X:0.0},{v.rg2d.velocity.Y:0.0}");
                    }
                if (!exit && v.PlayerExit)
                {
                    exit = true;
                    lines.Add($"{name} f{f} rider out at {v.rg2d.Position.X:0.0},{v.rg2d.Position.Y:0.0}");
                }
                // Samples frames 0, 10 and so on to 110, twelve lines per vehicle.
                if (f % 10 == 0 && f < 120) lines.Add($"{name} f{f} chassis {v.rg2d.Position.X:0.0},{v.rg2d.Position.Y:0.0} v {v.rg2d.velocity.X:0.0}");
            }
        }
        // Written once after all vehicles, replacing the previous trace; an exception earlier
        // leaves the old file in place.
        File.WriteAllLines("/tmp/debug.txt", lines);
    }
}
