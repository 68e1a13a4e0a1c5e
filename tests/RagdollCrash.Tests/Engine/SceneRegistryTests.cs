using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Engine;

/// <summary>The managers' static names answer from the scene that runs, whatever order it was built
/// in, and never from an unloaded scene or another thread's game.</summary>
public class SceneRegistryTests
{
    static SimulationResult FullRun(bool reversed, int seed = 3)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), ReverseStartOrder = reversed });
        host.Step(2);
        var run = new RunDriver(host);
        run.SelectPose(2);
        var result = run.Launch(1f);
        host.Shutdown();
        return result;
    }

    [Fact]
    public void A_run_plays_and_scores_the_same_when_the_scene_starts_its_objects_in_reverse_order()
    {
        var normal = FullRun(reversed: false);
        var reversed = FullRun(reversed: true);
        Assert.Equal("result", reversed.Outcome);
        Assert.Equal(normal.Total, reversed.Total);
        Assert.Equal(normal.Lines, reversed.Lines);
    }

    [Fact]
    public void The_menu_and_back_works_in_reverse_order_and_old_managers_answer_null()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio(), ReverseStartOrder = true });
        host.Step(2);
        var oldDust = DustManager.Instance;
        var oldGui = GUIManager.Instance;
        Assert.NotNull(oldDust);
        Assert.True(host.IsShown("btnPlay"));

        host.Click("btnPause");
        host.Step(20);
        host.Click("btnPauseMenu");
        host.Step(2);
        Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
        // The start scene's intro has dust of its own: not the game scene's, which is gone.
        Assert.NotSame(oldDust, DustManager.Instance);
        Assert.Null(GUIManager.Instance);
        Assert.Null(ScoreManager.Instance);
        Assert.True(oldDust!.IsDestroyed && oldGui.IsDestroyed);

        host.LoadScene(GameScenes.Game);
        host.Step(2);
        Assert.NotNull(DustManager.Instance);
        Assert.NotSame(oldDust, DustManager.Instance);
        Assert.True(host.IsShown("btnPlay"));
        Assert.True(Play.Rider.rg2d.isKinematic);
        host.Shutdown();
    }

    [Fact]
    public void Games_on_two_threads_keep_their_own_flags_coins_and_managers()
    {
        var expected = FullRun(reversed: false);
        var results = new SimulationResult[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => results[i] = FullRun(reversed: false))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(results, r => Assert.Equal(expected.Total, r.Total));
        Assert.All(results, r => Assert.Equal(expected.Coins, r.Coins));
        // Nothing leaked into this thread from the other games.
        Assert.Null(GameHost.Current);
        Assert.Null(PlayerControlManager.Instance);
        Assert.False(BadLogic.pause);
    }
}
