/*
 * Runs the game with a level made from MapFileTests.Small and checks where its score is stored and
 * how the game gets from it to a shipped map. Each test creates a host, steps it until the level
 * is placed, acts through the game's own singletons, and shuts the host down in a finally block
 * even if an assertion fails.
 */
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
            // MapManager.Instance and the placed map are read only after these steps.
            host.Step(2);
            Assert.Equal("TEST YARD", MapManager.Instance!.Placed!.Map.name);
            var result = new RunDriver(host).Launch(1f);
            Assert.Equal("result", result.Outcome);
            // The level's key is its own, so the total shows up here while both keys of map 0 stay
            // at 0.
            Assert.Equal(result.Total, host.Prefs.GetInt(PlayedLevel.BestScoreKey(level)));
            Assert.Equal(0, host.Prefs.GetInt(PrefKeys.BestScore(0)));
            Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Level(0)));
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void The_trial_of_a_locked_map_offered_after_a_run_on_a_level_plays_that_map()
    {
        var level = UserLevel.Read(MapFileTests.Small, "yard.json");
        var host = RagdollGame.CreateHost(new GameOptions { Level = level, Audio = new RagdollCrash.Engine.Audio.SilentAudio() });
        try
        {
            host.Step(2);
            var ads = RagdollCrash.Game.Services.AdsController.Instance!;
            Assert.True(host.RunUntil(ads.isVideoOk, 10f));
            // Names the locked map to try, and has to be set before the video is asked for.
            RagdollCrash.Game.Run.BadLogic.mapTrying = 1;
            GUIManager.Instance.WatchVideoToTryMap();
            // The button can exist before it may be used, so the wait is for its label to read
            // CLOSE; a missing button does not match either.
            Assert.True(host.RunUntil(() => host.CurrentScene!.Canvas.FindButton(RagdollCrash.Game.Services.SponsorVideo.CloseButtonName) is { label: "CLOSE" }, 10f));
            host.Click(RagdollCrash.Game.Services.SponsorVideo.CloseButtonName);
            host.Step(2);
            // The level must be dropped from the host, or it would be played again in place of map
            // 1.
            Assert.Null(PlayedLevel.CurrentOf(host));
            Assert.Equal(MapLoader.Load(1).name, MapManager.Instance!.Placed!.Map.name);
        }
        finally { host.Shutdown(); }
    }
}
