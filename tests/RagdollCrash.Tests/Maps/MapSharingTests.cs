using System.Collections;
using System.Reflection;
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Tests.Hazards;

namespace RagdollCrash.Tests.Maps;

/// <summary>The map files are read once per process and every host gets copies of its own: what one
/// host (or a tool holding the maps) changes in its maps must never show in another's.</summary>
public class MapSharingTests
{
    static string Json(MapData map) => JsonSerializer.Serialize(map, MapJsonContext.Default.MapData);

    static IReadOnlyList<MapData> MapsOf(GameHost host) => host.GetService<MapCatalogue>()!.Maps;

    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        foreach (var m in MapLoader.LoadAll()) data.Add(m.name);
        // One hazard of each kind, with a vehicle spawn point and a reduced-mode pose.
        data.Add(HazardRig.Fixture().name + " (hazards)");
        return data;
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_copy_reads_as_the_map_and_shares_no_changeable_object_with_it(string name)
    {
        var map = name.EndsWith(" (hazards)", StringComparison.Ordinal) ? HazardRig.Fixture() : MapLoader.LoadAll().Single(m => m.name == name);
        var copy = map.Copy();

        Assert.Equal(Json(map), Json(copy));
        var inMap = Reachable(map);
        var shared = Reachable(copy).Where(inMap.Contains).Select(o => o.GetType().Name).ToList();
        Assert.Empty(shared);
        // The walk went all the way down: every platform's corners were visited.
        Assert.Contains(map.platforms[0].points[0], inMap);
    }

    [Fact]
    public void A_change_one_host_makes_to_its_maps_reaches_no_host_on_another_thread_nor_a_later_one()
    {
        string pristine = Json(MapLoader.LoadAll()[0]);
        var a = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio() });
        var mine = MapsOf(a)[0];
        mine.name = "CHANGED";
        mine.platforms[0].points[0][1] += 40f;
        mine.poses[0].ground[0] = -99f;
        mine.checkEnd.Clear();
        mine.tour!.center[1] = 12f;
        mine.hazards.Add(new SawHazard([1f, 2f], 0.5f));

        string? seen = null;
        var other = new Thread(() =>
        {
            var b = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio() });
            seen = Json(MapsOf(b)[0]);
            b.Shutdown();
        });
        other.Start();
        other.Join();
        var later = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio() });

        Assert.Equal(pristine, seen);
        Assert.Equal(pristine, Json(MapsOf(later)[0]));
        Assert.Equal(pristine, Json(MapLoader.LoadAll()[0]));
        Assert.NotEqual(pristine, Json(mine));
        later.Shutdown();
    }

    /// <summary>Every object of a map's graph that could be changed in place (strings cannot).</summary>
    static HashSet<object> Reachable(object root)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>([root]);
        while (todo.TryPop(out var o))
        {
            if (o is string || o.GetType().IsValueType || !seen.Add(o)) continue;
            if (o is IEnumerable items)
            {
                foreach (var item in items) if (item is not null) todo.Push(item);
                if (o is Array) continue;
            }
            foreach (var p in o.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetIndexParameters().Length == 0 && p.GetValue(o) is { } v) todo.Push(v);
        }
        return seen;
    }
}
