/*
 * Drives a new game through simulated key presses and checks the state they leave in the player
 * control, the GUI and the rider. A key is put down or up on the host's input and takes effect in
 * the frame that follows, so each change here is paired with a frame. The first tests cover
 * charging and pose choice; the last opens a screen, taps a key that the screen uses and checks
 * that the waiting run did not react as well.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Level;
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
        // A frame of zero length takes in the press without adding charge, so the half second
        // below accounts for the whole fill of 0.5.
        host.Frame(0f);
        Assert.True(pcm.IsCharging);
        Assert.False(GUIManager.Instance.panelUIGPL.activeSelf);

        foreach (var dt in Play.FramesOf(0.5)) host.Frame(dt);
        host.Input.KeyUp(Key.Enter);
        host.Frame();

        Assert.False(pcm.IsCharging);
        Assert.True(BadLogic.playing);
        Assert.Equal(0.5f, Play.Rider.Ratio, 3);
        Assert.False(Play.Rider.rg2d.isKinematic);
    }

    [Fact]
    public void Left_and_right_step_through_the_poses_only_while_the_rider_waits()
    {
        var host = Play.NewGame();
        var pcm = PlayerControlManager.Instance;
        // Left from the first pose wraps to this index, and Right from here wraps back to 0.
        int last = pcm.POSE.Length - 1;

        host.Input.KeyDown(Key.Left);
        host.Frame();
        host.Input.KeyUp(Key.Left);
        Assert.Equal(last, pcm.CurrentPoseIndex);
        host.Input.KeyDown(Key.Right);
        host.Frame();
        host.Input.KeyUp(Key.Right);
        Assert.Equal(0, pcm.CurrentPoseIndex);

        // Once charging, the arrows leave the pose alone.
        host.Input.KeyDown(Key.Enter);
        // Charging has to begin in this frame, before Right goes down; otherwise the arrow would
        // move the index from 0 to 1.
        host.Frame();
        host.Input.KeyDown(Key.Right);
        host.Frame();
        Assert.Equal(0, pcm.CurrentPoseIndex);
    }

    /// <summary>A screen over the run and a key that it acts on; the run behind it must not act on the same press.</summary>
    public static TheoryData<string, Key> PanelKeys() => new()
    {
        { "tour", Key.Space },
        { "tour", Key.Enter },
        { "tour", Key.T },
        { "pose", Key.Space },
        { "result", Key.Space },
        { "pause", Key.R },
        { "pause", Key.E },
        { "shop", Key.Escape },
        { "shop", Key.E },
    };

    [Theory]
    [MemberData(nameof(PanelKeys))]
    public void A_key_that_a_screen_acts_on_is_used_up_by_it(string screen, Key key)
    {
        var host = Play.NewGame();
        var gui = GUIManager.Instance;
        // The "pose" rows need no case, because a new game already waits in the pose.
        switch (screen)
        {
            case "tour":
                Tap(host, Key.T);
                Assert.True(host.RunUntil(() => CameraEffectBeforeGame.Instance!.btnDone.gameObject.activeSelf, 10f), "the tour never showed the level");
                break;
            case "result":
                // A score other than zero makes the check for 0 below prove that playing again
                // cleared it.
                Game.Scoring.ScoreManager.Instance.curScore = 500;
                gui.OnEndGame();
                foreach (var dt in Play.FramesOf(0.5)) host.Frame(dt);
                break;
            case "pause":
                Tap(host, Key.Escape);
                Assert.True(gui.pauseManager.activeSelf);
                break;
            case "shop":
                Tap(host, Key.V);
                Assert.True(gui.vehicleSelect!.IsOpen);
                break;
        }
        // Kept from before the tap, so that comparing references later tells whether the key
        // replaced the rider.
        var rider = Play.Rider;

        Tap(host, key);
        // A throw or a charge may show only after the camera glide, so the test waits for its end
        // and then steps 30 times before checking.
        host.RunUntil(() => !CameraEffectBeforeGame.Instance!.IsGliding, 10f);
        host.Step(30);

        // The rider waits in its pose: not thrown, not charging, no run under way, nothing scored.
        Assert.True(Play.Rider.rg2d.isKinematic, "the rider was thrown");
        Assert.False(Play.Rider.IsChecking);
        Assert.False(PlayerControlManager.Instance.IsCharging);
        Assert.False(BadLogic.playing);
        Assert.Equal(0, Game.Scoring.ScoreManager.Instance.curScore);
        switch (screen)
        {
            case "result":
                // Played again, once.
                Assert.False(host.IsShown("panelResult"));
                Assert.NotSame(rider, Play.Rider);
                break;
            case "pause":
                Assert.Same(rider, Play.Rider);
                Assert.True(gui.pauseManager.activeSelf);
                Assert.False(host.IsShown("panelResult"));
                break;
            case "shop":
                // Both shop rows share this line: Escape must close the shop, and E must leave it
                // open.
                Assert.Equal(key == Key.Escape, !gui.vehicleSelect!.IsOpen);
                Assert.False(gui.pauseManager.activeSelf);
                Assert.False(host.IsShown("panelResult"));
                break;
        }
    }

    static void Tap(GameHost host, Key key)
    {
        // Press and release get a frame each; with both in one frame the key would already be up
        // when the game looked at it.
        host.Input.KeyDown(key);
        host.Frame();
        host.Input.KeyUp(key);
        host.Frame();
    }
}
