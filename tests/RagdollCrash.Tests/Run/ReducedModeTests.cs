using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Run;

/// <summary>The reduced mode: one fixed start pose, no pose or mission controls.</summary>
public class ReducedModeTests
{
    [Fact]
    public void Every_rider_comes_from_the_fixed_pose_and_the_pose_and_mission_controls_are_hidden()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio(), FirstScene = GameScenes.Start });
        BadLogic.fake = true;
        host.LoadScene(GameScenes.Game);
        host.Step(2);
        var pcm = PlayerControlManager.Instance;
        var fakeStart = pcm.posFake!.directionAddForce.PosStart.position;

        Assert.Equal(fakeStart, Play.Rider.gameObject.position);
        Assert.False(GUIManager.Instance.btnNext!.activeInHierarchy);
        Assert.False(GUIManager.Instance.btnPrev!.activeInHierarchy);
        Assert.False(GUIManager.Instance.mission!.activeInHierarchy);

        // Whatever index the pose code selects, the rider is built from the fixed pose.
        pcm.NextPose();
        host.Step();
        Assert.Equal(fakeStart, Play.Rider.gameObject.position);
        pcm.click_Reset(false);
        host.Step();
        Assert.Equal(fakeStart, Play.Rider.gameObject.position);
    }
}
