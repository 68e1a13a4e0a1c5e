/*
 * Follows the firework from the end of a run until it burns out, then through a replay that cuts
 * it short. Ending the run stops the game clock, and the firework then lasts 5 s of real frame
 * time. Played by itself while the clock runs, its timer does not advance, though its sparks still
 * move. Both tests pass time by feeding the host frames through Seconds.
 */
using System.Numerics;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>The firework behind the result panel, running on real time while the game is stopped.</summary>
public sealed class FireworkTests
{
    static void Seconds(RagdollCrash.Engine.GameHost host, double s)
    {
        foreach (var dt in Play.FramesOf(s)) host.Frame(dt);
    }

    [Fact]
    public void Runs_while_frozen_for_5_real_seconds_and_play_again_puts_it_out_and_starts_it_over()
    {
        var host = Play.NewGame();
        var firework = GUIManager.Instance.fireWork!;
        var sparks = firework.fireWork;
        Assert.False(sparks.gameObject.activeSelf);

        ScoreManager.Instance.curScore = 500;
        GUIManager.Instance.OnEndGame();
        Assert.Equal(0f, host.Clock.timeScale);
        Assert.True(firework.IsPlaying);
        Assert.True(sparks.Showing > 0);
        // Keeps hold of one lit spark, so that a single frame is enough to show movement while
        // timeScale is 0.
        var spark = sparks.gameObject.Children.First(c => c.activeSelf);
        var at = spark.position;
        host.Frame();
        Assert.NotEqual(at, spark.position);

        // Later shells burst too: the sky is never empty before the end.
        Seconds(host, 4.9);
        Assert.True(firework.IsPlaying);
        Assert.True(sparks.Showing > 0);
        // 4.9 s and then 0.2 s more bracket the 5 s end.
        Seconds(host, 0.2);
        Assert.False(firework.IsPlaying);
        Assert.False(sparks.gameObject.activeSelf);

        // Play again mid-firework: out at once, and the next one has its full 5 s.
        GUIManager.Instance.ClickAgain();
        GUIManager.Instance.OnEndGame();
        Seconds(host, 2);
        GUIManager.Instance.ClickAgain();
        Assert.False(firework.IsPlaying);
        Assert.False(sparks.gameObject.activeSelf);
        GUIManager.Instance.OnEndGame();
        // The firework that was cut short had used 2 s; if its timer carried over, this one would
        // be out after 3 s.
        Seconds(host, 4.9);
        Assert.True(firework.IsPlaying);
        Seconds(host, 0.2);
        Assert.False(firework.IsPlaying);
    }

    [Fact]
    public void While_the_game_runs_the_timer_stands_and_the_sparks_move_in_game_time()
    {
        var host = Play.NewGame();
        var firework = GUIManager.Instance.fireWork!;
        firework._Play();
        Assert.Equal("firework", Play.Audio(host).LastClip);
        var spark = firework.fireWork.gameObject.Children.First(c => c.activeSelf);
        var at = spark.position;
        // Six seconds is longer than the whole 5 s show, so still playing means the timer did not
        // count.
        Seconds(host, 6);
        Assert.True(firework.IsPlaying);
        Assert.NotEqual(at, spark.position);
    }
}
