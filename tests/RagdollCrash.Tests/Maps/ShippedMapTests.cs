using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Maps;

/// <summary>The twelve shipped maps: they load, they are placed as their files say, and a full-power
/// launch on foot and on a vehicle ends in a scored result on each.</summary>
public sealed class ShippedMapTests
{
    [Fact]
    public void Twelve_maps_load_numbered_from_zero_with_rising_prices_and_the_hazards_spread_over_them()
    {
        var maps = MapLoader.LoadAll();
        // Numbers must equal list positions, which lets the checks below use the index as the map
        // number.
        Assert.Equal(Enumerable.Range(0, 12), maps.Select(m => m.number));
        Assert.Equal(0, maps[0].price);
        for (int i = 1; i < maps.Count; i++) Assert.True(maps[i].price > maps[i - 1].price, $"map {i} is not dearer than map {i - 1}");
        Assert.Equal(maps.Count, maps.Select(m => m.name).Distinct().Count());

        // Counts maps and not hazards: a map with three crates adds one.
        int With<T>() => maps.Count(m => m.hazards.OfType<T>().Any());
        Assert.True(With<ArrowsHazard>() >= 2, "arrows on fewer than two maps");
        Assert.True(With<CrateHazard>() >= 4, "crates on fewer than four maps");
        Assert.True(With<MeteorsHazard>() >= 2, "meteors on fewer than two maps");
        Assert.Contains(maps, m => m.hazards.OfType<ArrowsHazard>().Any() && m.hazards.OfType<CrateHazard>().Any() && m.hazards.OfType<MeteorsHazard>().Any());
        // At least one map must have gravity clearly weaker than the usual -9.81. A map that gives
        // none has null here and does not match.
        Assert.Contains(maps, m => m.gravity is < -0.1f and > -9f);
    }

    [Fact]
    public void No_hazard_starts_inside_a_platform()
    {
        // An arrow launcher inside a building, or close enough for a new arrow to touch it, sticks every
        // arrow into it at once; a crate or a meteor drop point inside one is pushed out or never seen; a
        // turning blade cuts through the building it overlaps (a kinematic body meets no static one).
        static bool Inside(PlatformData p, float[] at)
        {
            int sign = 0;
            for (int i = 0; i < p.points.Count; i++)
            {
                var a = p.points[i];
                var b = p.points[(i + 1) % p.points.Count];
                float cross = (b[0] - a[0]) * (at[1] - a[1]) - (b[1] - a[1]) * (at[0] - a[0]);
                int s = Math.Sign(cross);
                if (s == 0) continue;
                if (sign != 0 && s != sign) return false;
                sign = s;
            }
            return true;
        }
        var inside = new List<string>();
        foreach (var m in MapLoader.LoadAll())
            foreach (var h in m.hazards)
            {
                float[][] points = h switch
                {
                    // An arrow is 0.8 m long and starts centred on the launcher.
                    ArrowsHazard a => [.. from y in new[] { a.yMin, a.yMax } from dx in new[] { -0.4f, 0f, 0.4f } select new[] { a.at[0] + dx, y }],
                    CrateHazard c => [c.at],
                    MeteorsHazard meteors => [.. meteors.points],
                    SawHazard saw => [saw.at, .. from k in Enumerable.Range(0, 16) let a = k * MathF.PI / 8f select new[] { saw.at[0] + MathF.Cos(a) * saw.radius, saw.at[1] + MathF.Sin(a) * saw.radius }],
                    _ => [],
                };
                foreach (var at in points)
                    foreach (var p in m.platforms)
                        if (Inside(p, at)) inside.Add($"map {m.number} {h.GetType().Name} at ({at[0]}, {at[1]}) is inside '{p.name}'");
            }
        Assert.Empty(inside);
    }

    public static TheoryData<int> Numbers() => [.. Enumerable.Range(0, 12)];

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_map_is_placed_at_the_origin_with_its_tour_and_a_launch_on_foot_ends_in_a_scored_result(int number)
    {
        // Read separately from the game, to serve as the expected values for the placed scene.
        var file = MapLoader.Load(number);
        var host = RagdollGame.CreateHost(new GameOptions { Map = number });
        host.Step(2);

        var manager = MapManager.Instance!;
        Assert.Equal(number, manager.IndexMap);
        Assert.Equal(Vector2.Zero, manager.MapRoot!.position);
        var (center, size) = manager.TourInfo!.Value;
        Assert.Equal(new Vector2(file.tour!.center[0], file.tour.center[1]), center);
        Assert.Equal(file.tour.size, size);
        // A file without gravity must leave the scene at -9.81; the comparison is to three
        // decimals.
        Assert.Equal(file.gravity ?? -9.81f, host.CurrentScene!.Physics.Gravity.Y, 3);
        // Platforms are recognised as direct children of the map root with a polygon collider, so
        // anything else built that way would upset the count.
        var platforms = manager.MapRoot.Children.Where(c => c.GetComponent<PolygonCollider2D>() is not null).ToList();
        Assert.Equal(file.platforms.Count, platforms.Count);
        int ground = host.CurrentScene.Layers.NameToLayer(GameLayers.Ground);
        Assert.All(platforms, p => Assert.Equal((GameTags.Platform, ground), (p.tag, p.layer)));
        Assert.Equal(file.poses.Count, PlayerControlManager.Instance.POSE.Length);

        var result = new RunDriver(host).Launch(1f);
        Assert.True(result is { Outcome: "result", Total: > 0 }, $"map {number} on foot: {result.Outcome} after {result.GameSeconds:0.0} s, total {result.Total}");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_full_power_launch_on_a_vehicle_ends_in_a_scored_result(int number)
    {
        // Each map takes a different vehicle, so the twelve maps cover the whole catalogue.
        var vehicle = VehicleCatalogue.Shipped[number % VehicleCatalogue.Shipped.Count].name;
        var result = Simulation.Run(new SimulationOptions { Map = number, Vehicle = vehicle, Power = 1f });
        Assert.Equal(number, result.Map);
        Assert.True(result is { Outcome: "result", Total: > 0 }, $"map {number} on the {vehicle}: {result.Outcome} after {result.GameSeconds:0.0} s, total {result.Total}");
    }
}
