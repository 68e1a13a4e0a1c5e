/*
 * Follows the firework from OnEndGame, which starts it and stops game time, to its own end after
 * five real seconds or to ClickAgain, which puts it out early. The tests feed frame times to the
 * host, so seconds here are simulated and not waited for. GUIManager and ScoreManager are reached
 * through static instances, so a test must create its game before it reads them.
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
    /// <summary>
    /// Runs the host through frames that together last s seconds of real time, whether or not game
    /// time is moving.
    /// </summary>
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
        var spark = sparks.gameObject.Children.First(c => c.activeSelf);
        var at = spark.position;
        // The time scale is 0, so a spark that moves in this one frame can only be moving on real
        // time.
        host.Frame();
        Assert.NotEqual(at, spark.position);

        // Later shells burst too: the sky is never empty before the end.
        Seconds(host, 4.9);
        Assert.True(firework.IsPlaying);
        Assert.True(sparks.Showing > 0);
        // 4.9 s was still inside the five seconds; 0.2 s more brings the total to 5.1 s.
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
        // Had the timer carried on from the interrupted firework, its 2 s plus these 4.9 s would
        // have ended this one already.
        Seconds(host, 4.9);
        Assert.True(firework.IsPlaying);
        Seconds(host, 0.2);
        Assert.False(firework.IsPlaying);
    }

    /// <summary>
    /// Two window sizes share the 16:9 shape at different scales and the third is 4:3, so both the
    /// scale and the layout of the panel vary.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    public void No_spark_of_ten_results_goes_behind_the_result_panel(int width, int height)
    {
        var screen = new Vector2(width, height);
        // Each seed gets a game of its own, to try different bursts against the same panel.
        for (int seed = 1; seed <= 10; seed++)
        {
            var host = RagdollCrash.Tests.Camera.CameraRig.NewGame(width, height, seed);
            var panel = GUIManager.Instance.scoreEndGame.GetComponent<RagdollCrash.Engine.Ui.UiElement>()!;
            var sparks = GUIManager.Instance.fireWork!.fireWork;
            ScoreManager.Instance.curScore = 500;
            GUIManager.Instance.OnEndGame();
            int seen = 0;
            foreach (var dt in Play.FramesOf(FireworkScript.RealSeconds))
            {
                host.Frame(dt);
                // The panel and camera are read again each frame, so a spark is compared with
                // where they are at that moment.
                var box = panel.ScreenRect(screen);
                var camera = host.CurrentScene!.Camera;
                foreach (var spark in sparks.gameObject.Children.Where(c => c.activeSelf))
                {
                    var look = spark.GetComponent<RagdollCrash.Engine.Rendering.ShapeRenderer>()!;
                    // A fully transparent spark cannot be seen, so it may pass behind the panel
                    // and does not count as seen.
                    if (look.color.a == 0) continue;
                    seen++;
                    var p = camera.WorldToScreen(spark.position, screen);
                    // The radius is in world units and the panel in pixels, so it is scaled before
                    // the two are compared.
                    float r = look.radius * camera.PixelsPerUnit(screen);
                    // The spark is taken as a square of side 2r, and overlap needs all four
                    // comparisons to hold. Touching is allowed: with the panel's left edge at 400,
                    // a spark at 390 with radius 10 reaches 400 and passes.
                    Assert.False(p.X + r > box.X && p.X - r < box.X + box.W && p.Y + r > box.Y && p.Y - r < box.Y + box.H,
                        $"seed {seed}: a spark at {p} is behind the result panel {box}");
                }
            }
            // Without this, a run with no visible spark would pass with nothing checked.
            Assert.True(seen > 0, $"seed {seed}: no spark was seen");
            host.Shutdown();
        }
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
        // Six seconds is longer than the firework's five, so still playing afterwards shows that
        // its timer did not count while the game ran.
        Seconds(host, 6);
        Assert.True(firework.IsPlaying);
        Assert.NotEqual(at, spark.position);
    }
}
