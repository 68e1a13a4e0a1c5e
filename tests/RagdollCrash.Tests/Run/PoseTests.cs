/*
 * Drives the pose buttons and the R key one frame at a time, then reads the result from
 * PlayerControlManager. A pose change or a reset replaces the rider object, so tests keep the old
 * reference only for comparison and fetch the current one again through Play.Rider. Each test must
 * make its game first, because the helpers read the singleton.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>The start-pose buttons wrap around, show only the chosen pose's launch marker, and resets keep the pose.</summary>
public sealed class PoseTests
{
    static int Poses => PlayerControlManager.Instance.POSE.Length;

    /// <summary>
    /// Compares each marker's active flag with whether its index is the chosen one, so it fails
    /// both for a hidden chosen marker and for another left showing.
    /// </summary>
    static void AssertOnlyMarkerShown(int index)
    {
        var pcm = PlayerControlManager.Instance;
        for (int i = 0; i < pcm.POSE.Length; i++)
            Assert.True(pcm.POSE[i].directionAddForce.gameObject.activeSelf == (i == index), $"marker {i} shown: {pcm.POSE[i].directionAddForce.gameObject.activeSelf} with pose {index} chosen");
    }

    /// <summary>
    /// Looks up the name through the chosen index, in the template that riders are built from, not
    /// on the rider in the scene.
    /// </summary>
    static string RiderPose => ((RiderTemplate)PlayerControlManager.Instance.POSE[PlayerControlManager.Instance.CurrentPoseIndex].playerPref).Pose.Name;

    [Fact]
    public void Prev_on_the_first_pose_selects_the_last_and_next_on_the_last_selects_the_first()
    {
        var host = Play.NewGame();
        // With a single pose, first and last would be the same index and the wrap would prove
        // nothing.
        Assert.True(Poses > 1);
        AssertOnlyMarkerShown(0);

        host.Click("btnPrev");
        Assert.Equal(Poses - 1, PlayerControlManager.Instance.CurrentPoseIndex);
        AssertOnlyMarkerShown(Poses - 1);

        host.Click("btnNext");
        Assert.Equal(0, PlayerControlManager.Instance.CurrentPoseIndex);
        AssertOnlyMarkerShown(0);

        host.Click("btnNext");
        Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
        AssertOnlyMarkerShown(1);
    }

    [Fact]
    public void A_pose_change_builds_one_parked_rider_of_that_pose_at_its_marker()
    {
        var host = Play.NewGame();
        var old = Play.Rider;

        // The click replaces the rider; the extra step lets the scene settle before its root
        // objects are counted.
        host.Click("btnNext");
        host.Step();

        var rider = Play.Rider;
        Assert.NotSame(old, rider);
        Assert.False(RagdollCrash.Engine.Scene.EngineObject.Alive(old));
        Assert.Equal(RiderTuning.Poses[1].Name, RiderPose);
        // Exactly one root may carry a PlayerMovement, so a previous rider left in the scene fails
        // here.
        Assert.Single(host.CurrentScene!.RootObjects, o => o.GetComponent<PlayerMovement>() is not null);
        Assert.True(rider.rg2d.isKinematic);
        var marker = PlayerControlManager.Instance.POSE[1].directionAddForce;
        Assert.True(System.Numerics.Vector2.Distance(marker.PosStart.position, rider.gameObject.position) < 0.05f);
    }

    [Fact]
    public void Key_R_resets_to_a_new_rider_in_the_chosen_pose()
    {
        var host = Play.NewGame();
        host.Click("btnNext");
        host.Click("btnNext");
        var before = Play.Rider;
        int created = 0;
        // Subscribed after the two clicks, so the riders they built are not counted and the one
        // expected creation belongs to the key.
        PlayerControlManager.Instance.RiderCreated += _ => created++;

        host.Input.KeyDown(Key.R);
        host.Frame();
        host.Input.KeyUp(Key.R);
        host.Frame();

        Assert.Equal(1, created);
        Assert.NotSame(before, Play.Rider);
        Assert.Equal(2, PlayerControlManager.Instance.CurrentPoseIndex);
        Assert.Equal(RiderTuning.Poses[2].Name, RiderPose);
        AssertOnlyMarkerShown(2);
    }

    [Fact]
    public void A_reset_during_a_launched_run_gives_a_parked_rider_and_ends_the_run()
    {
        var host = Play.NewGame();
        // The bar fills in one second, so this hold launches at about half power.
        Play.Hold(host, Play.FramesOf(0.5));
        host.Step(20);
        Assert.True(BadLogic.playing);
        // Score and slow motion are forced, so the reset has both to clear whatever the crash
        // itself did in those 20 steps.
        Game.Scoring.ScoreManager.Instance.SetScore(10);
        SlowMotionManager.Instance._SlowOnHit();
        host.Frame();
        Assert.True(host.Clock.timeScale < 1f);

        host.Input.KeyDown(Key.R);
        host.Frame();
        host.Input.KeyUp(Key.R);
        host.Frame();

        // The reset must undo everything the run changed: the playing flag, time scale, rider,
        // score and buttons. The pose stays 0, as none was selected.
        Assert.False(BadLogic.playing);
        Assert.Equal(1f, host.Clock.timeScale);
        Assert.True(Play.Rider.rg2d.isKinematic);
        Assert.False(Play.Rider.IsChecking);
        Assert.Equal(0, Game.Scoring.ScoreManager.Instance.curScore);
        Assert.True(PlayerControlManager.Instance.btnPlay.activeSelf);
        Assert.False(PlayerControlManager.Instance.btnReset.activeSelf);
        Assert.Equal(0, PlayerControlManager.Instance.CurrentPoseIndex);
    }
}
