/*
 * Checks what opens the pause panel, what it freezes and how play resumes. The helpers feed input
 * events and run a frame, and AssertFrozen and AssertRunning then compare the game clock with
 * frames that were really run. Both of these advance the host, so a test's later steps start from
 * a later moment.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Shell;

/// <summary>The pause panel from Esc, the pause button and the window losing focus; E for the result panel.</summary>
public sealed class PauseTests : IDisposable
{
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    bool PausePanel => rig.Host.IsShown("pausePanel");

    /// <summary>
    /// Both events are queued before a single frame, so a press and release within one frame must
    /// still register.
    /// </summary>
    void Tap(Key key)
    {
        rig.Host.Input.KeyDown(key);
        rig.Host.Input.KeyUp(key);
        rig.Host.Frame();
    }

    void LoseFocus()
    {
        rig.Host.Input.Enqueue(new InputEvent(InputKind.FocusLost));
        rig.Host.Frame();
    }

    /// <summary>The game stands: a second of real time moves neither the game clock nor the rider.</summary>
    void AssertFrozen()
    {
        // Flag and time scale are checked first, then a second of frames proves that they really
        // hold the clock and the rider still.
        Assert.True(BadLogic.pause);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        double time = rig.Host.Clock.time;
        var at = Play.Rider.gameObject.position;
        rig.Seconds(1);
        Assert.Equal(time, rig.Host.Clock.time);
        Assert.Equal(at, Play.Rider.gameObject.position);
    }

    void AssertRunning()
    {
        Assert.False(PausePanel);
        Assert.False(BadLogic.pause);
        // Expects exactly full speed, so it suits a game paused before launch; the in-flight test
        // asks only for a time scale above zero.
        Assert.Equal(1f, rig.Host.Clock.timeScale);
        double time = rig.Host.Clock.time;
        rig.Host.Step(5);
        Assert.True(rig.Host.Clock.time > time, "the game clock stands");
    }

    [Fact]
    public void Esc_opens_the_pause_panel_and_freezes_and_Esc_again_resumes_at_full_speed()
    {
        Tap(Key.Escape);
        Assert.True(PausePanel);
        AssertFrozen();

        Tap(Key.Escape);
        AssertRunning();
    }

    [Fact]
    public void Losing_the_window_in_flight_pauses_and_stops_the_rider_until_Resume()
    {
        new RunDriver(rig.Host).Charge(1f);
        rig.Seconds(0.2);
        Assert.True(BadLogic.playing);

        LoseFocus();
        Assert.True(PausePanel);
        AssertFrozen();
        // A second loss of focus must not toggle the panel shut, as a second Esc would.
        LoseFocus();
        Assert.True(PausePanel);

        rig.Host.Click("btnResume");
        Assert.False(PausePanel);
        Assert.False(BadLogic.pause);
        Assert.True(rig.Host.Clock.timeScale > 0f);
    }

    [Fact]
    public void The_pause_button_opens_the_same_panel()
    {
        rig.Host.Click("btnPause");
        Assert.True(PausePanel);
        AssertFrozen();

        rig.Host.Click("btnResume");
        AssertRunning();
    }

    [Theory]
    [InlineData(InputKind.KeyDown)]
    [InlineData(InputKind.FocusLost)]
    public void Over_the_result_panel_neither_Esc_nor_focus_loss_opens_the_pause_panel(InputKind kind)
    {
        rig.EndRun(500);
        rig.Seconds(0.3);

        // KeyDown stands for the Esc case, which goes through Tap; the other value goes through
        // LoseFocus.
        if (kind == InputKind.KeyDown) Tap(Key.Escape);
        else LoseFocus();

        Assert.False(PausePanel);
        Assert.True(rig.Host.IsShown("panelResult"));
        // The freeze here belongs to the result panel and must outlast the ignored input.
        AssertFrozen();
    }

    [Fact]
    public void E_shows_the_result_panel()
    {
        Assert.False(rig.Host.IsShown("panelResult"));

        Tap(Key.E);

        Assert.True(rig.Host.IsShown("panelResult"));
        Assert.True(rig.Host.IsShown("panelResult"));
    }
}
