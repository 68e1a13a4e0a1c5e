/*
 * Drives the run HUD through key events alone and reads the outcome from PlayerControlManager, the
 * rider and BadLogic. A key change needs a frame after it before its effect can be checked.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Run;

/// <summary>Everything the mouse does on the run HUD, the keyboard does too.</summary>
public class KeyboardTests
{
    [Fact]
    public void Holding_enter_charges_the_bar_and_letting_go_launches_with_its_fill()
    {
        var host = Play.NewGame();
        var pcm = PlayerControlManager.Instance;
        host.Input.KeyDown(Key.Enter);
        // A zero-length frame lets the press register without adding hold time, so the frames
        // below make up the whole 0.5 s.
        host.Frame(0f);
        Assert.True(pcm.IsCharging);
        Assert.False(GUIManager.Instance.panelUIGPL.activeSelf);

        foreach (var dt in Play.FramesOf(0.5)) host.Frame(dt);
        host.Input.KeyUp(Key.Enter);
        host.Frame();

        Assert.False(pcm.IsCharging);
        Assert.True(BadLogic.playing);
        // Three decimals leave no room for one extra sixtieth (about 0.017), so the release frame
        // must not add to the bar.
        Assert.Equal(0.5f, Play.Rider.Ratio, 3);
        Assert.False(Play.Rider.rg2d.isKinematic);
    }

    [Fact]
    public void Left_and_right_step_through_the_poses_only_while_the_rider_waits()
    {
        var host = Play.NewGame();
        var pcm = PlayerControlManager.Instance;
        int last = pcm.POSE.Length - 1;

        host.Input.KeyDown(Key.Left);
        host.Frame();
        host.Input.KeyUp(Key.Left);
        // Starting from pose 0, left wraps to the last pose and right wraps back, so both ends are
        // covered.
        Assert.Equal(last, pcm.CurrentPoseIndex);
        host.Input.KeyDown(Key.Right);
        host.Frame();
        host.Input.KeyUp(Key.Right);
        Assert.Equal(0, pcm.CurrentPoseIndex);

        // Once charging, the arrows leave the pose alone.
        host.Input.KeyDown(Key.Enter);
        host.Frame();
        host.Input.KeyDown(Key.Right);
        host.Frame();
        Assert.Equal(0, pcm.CurrentPoseIndex);
    }
}
