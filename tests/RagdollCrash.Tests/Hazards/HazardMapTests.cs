/*
 * Takes hazard records from map data to working scene objects, once from a file holding each kind
 * and once from a list with records that must be refused. A hazard's place in the list names its
 * object and its log line, so the order of the records matters to both tests.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Hazards read from a map file and placed by the map's builder.</summary>
public sealed class HazardMapTests
{
    [Fact]
    public void A_map_file_with_one_hazard_of_each_kind_plays_a_run_that_meets_them()
    {
        var map = HazardRig.Fixture();
        // The order is checked as well as the kinds, since "saw 3" below is found by its index.
        Assert.Equal([typeof(ArrowsHazard), typeof(CrateHazard), typeof(MeteorsHazard), typeof(SawHazard)], map.hazards.Select(h => h.GetType()));
        var host = HazardRig.Open(map);
        Assert.NotNull(ArrowManager.Instance);
        Assert.NotNull(MeteorScript.Instance);
        Assert.NotNull(HazardRig.Find(host, "saw 3").GetComponent<SawScripts>());

        var result = new RunDriver(host).Launch(1f, 30f);

        Assert.True(result.Hazards["arrows"] > 0, $"{result.Hazards}");
        // The run's result must report the launcher's own count, not one kept separately.
        Assert.Equal(ArrowManager.Instance!.Fired, result.Hazards["arrows"]);
        Assert.InRange(result.Hazards["meteors"], 1, 4);
    }

    [Fact]
    public void A_hazard_record_that_cannot_be_built_is_left_out_with_a_log_line_and_the_rest_still_plays()
    {
        // The tap has to exist before the game, because its log is handed to the host that builds
        // the map.
        using var log = LogTap.ForNewGame();
        var host = HazardRig.Open(log: log.Log, map: HazardRig.Flat(new CrateHazard([4, 1], 0f, 5f, 0.3f, 2f), new SawHazard([8, 0], 1f), new MeteorsHazard([], 3, 1f, 0.3f, 0.3f, 1f),
            // Maps made in code are held to the map files' rules: no crate that any touch blows, no empty meteor set.
            new CrateHazard([12, 1], 0.5f, 0f, 0.3f, 2f), new MeteorsHazard([[10, 8]], 0, 1f, 0.3f, 0.3f, 1f)));

        Assert.Contains(log.Lines, l => l.Contains("hazards[0]: size: must be a number above 0", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("hazards[2]: points: needs at least one drop point", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("hazards[3]: breakForce: must be a number above 0", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("hazards[4]: number: must be a whole number from 1 to 100", StringComparison.Ordinal));
        // Refused records leave no object behind, and with both meteor records refused there is no
        // meteor manager either.
        Assert.Null(host.CurrentScene!.Find("crate 3"));
        Assert.Null(host.CurrentScene!.Find("crate 0"));
        Assert.Null(MeteorScript.Instance);
        // The saw keeps index 1 although record 0 was left out: refused records do not renumber
        // the rest.
        Assert.NotNull(HazardRig.Find(host, "saw 1"));
    }
}
