using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Maps;

/// <summary>A player's level played in place of a map: its own best score, and nothing of map 0's
/// progress touched although the run counts as map 0 where a number is needed.</summary>
public sealed class PlayedLevelTests
{
    [Fact]
    public void A_run_on_a_level_keeps_its_own_best_and_leaves_map_0s_best_and_meter_alone()
    {
        var level = UserLevel.Read(MapFileTests.Small, "yard.json");
        var host = RagdollGame.CreateHost(new GameOptions { Level = level });
        try
        {
            host.Step(2);
            Assert.Equal("TEST YARD", MapManager.Instance!.Placed!.Map.name);
            var result = new RunDriver(host).Launch(1f);
            Assert.Equal("result", result.Outcome);
            Assert.Equal(result.Total, host.Prefs.GetInt(PlayedLevel.BestScoreKey(level)));
            Assert.Equal(0, host.Prefs.GetInt(PrefKeys.BestScore(0)));
            Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Level(0)));
        }
        finally { host.Shutdown(); }
    }
}
