/*
 * Plays whole games through a host and checks which game or scene the static managers and flags
 * answer for. FullRun gives a result for a fixed seed, which serves as the yardstick for reversed
 * start order and for two games running side by side. The menu test follows the managers through a
 * change of scene and back, and the last test reads the statics on a thread that has no host.
 */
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
    /// <summary>
    /// Plays one run from pose 2 at launch strength 1f and shuts the host down before returning, so
    /// successive calls on one thread don't overlap. With the seed the same, only the start order
    /// differs between the runs compared.
    /// </summary>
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

    /// <summary>
    /// The outcome is checked first, so that equal totals come from a run that reached its result.
    /// </summary>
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
        // These references outlive the scene, so they can be compared with what Instance answers
        // later and asked whether they were destroyed.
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
        // With a host running but no such manager in its scene the answer is null; with no host on
        // the thread, reading ScoreManager throws, as the last test shows.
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

    /// <summary>
    /// Each thread writes only its own index in the shared arrays, and the main thread reads them
    /// after both joins, so they need no lock.
    /// </summary>
    [Fact]
    public void Two_games_at_once_on_two_threads_keep_their_own_flags_coins_managers_logs_and_hit_traces()
    {
        var expected = FullRun(reversed: false);
        var results = new SimulationResult[2];
        var logs = new LogTap[2];
        var seen = new (float MaxForce, int Coins)[2];
        var failures = new Exception?[2];
        using var together = new Barrier(2);
        void Play(int i)
        {
            try
            {
                logs[i] = LogTap.ForNewGame();
                // The host comes before the flags below, because touching them on a thread without
                // a game throws.
                var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, Audio = new SilentAudio(), Log = logs[i].Log });
                // Only the first game traces its hits: a trace that leaked would show in the other's log.
                CollisionControl.LogHits = i == 0;
                BadLogic.maxForce = 100f * (i + 1);
                CoinManager.coin = 1000 * (i + 1);
                // Neither game steps until both have set their flags, so a value shared between
                // threads would already be overwritten here.
                together.SignalAndWait();
                host.Step(2);
                var run = new RunDriver(host);
                run.SelectPose(2);
                results[i] = run.Launch(1f);
                // Both runs are over before either thread reads its flags back, so a late write by
                // the other game would show too.
                together.SignalAndWait();
                seen[i] = (BadLogic.maxForce, CoinManager.coin);
                host.Shutdown();
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the test process, so it is kept for the
                // main thread. Leaving the barrier stops the other thread from waiting forever for
                // this one.
                failures[i] = e;
                together.RemoveParticipant();
            }
        }
        // ToArray matters: without it each loop below would create new threads, and Join would be
        // called on ones never started.
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => Play(i))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Assert.Null(f);

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(expected.Total, results[i].Total);
            Assert.Equal(expected.Coins, results[i].Coins);
            // If the run earns 40 coins, the games must end with 1040 and 2040, and with forces of
            // 100 and 200.
            Assert.Equal((100f * (i + 1), 1000 * (i + 1) + expected.Coins), seen[i]);
        }
        static bool IsHit(string line) => line.StartsWith("hit ", StringComparison.Ordinal);
        Assert.Contains(logs[0].Lines, IsHit);
        Assert.DoesNotContain(logs[1].Lines, IsHit);
        // An empty log would pass the check above without proving anything.
        Assert.NotEmpty(logs[1].Lines);
        Assert.Equal(logs[0].Lines.Where(l => !IsHit(l)), logs[1].Lines);
    }

    /// <summary>
    /// Each read is wrapped in a function so that it happens on the test's new thread, not while
    /// this table is built. The label must match the name in the error message exactly.
    /// </summary>
    public static TheoryData<string, Func<object?>> HostOwned => new()
    {
        { "BadLogic state", () => BadLogic.playing },
        { "CoinManager state", () => CoinManager.coin },
        { "CollisionControl state", () => CollisionControl.LogHits },
        { "PlayerControlManager", () => PlayerControlManager.Instance },
        { "ScoreManager", () => ScoreManager.Instance },
    };

    [Theory]
    [MemberData(nameof(HostOwned))]
    public void Without_a_game_on_the_thread_a_flag_or_manager_is_an_error_that_names_it(string what, Func<object?> read)
    {
        // Record.Exception hands the error back instead of letting it escape the thread; it stays
        // null if the read succeeds, and the type check then fails.
        Exception? error = null;
        // A thread of its own: the test's thread may still hold an earlier test's game.
        var thread = new Thread(() => error = Record.Exception(read));
        thread.Start();
        thread.Join();
        var e = Assert.IsType<InvalidOperationException>(error);
        Assert.Equal($"no game host is running on this thread: {what} was asked for", e.Message);
    }
}
