/*
 * Drives a full-power run for each of two poses through the headless game and checks the hit
 * feedback against the rider's bone count and the final score. The frame loop samples the camera
 * punch and the visible texts while the run lasts; the asserts after it compare those samples with
 * the end state.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Camera;

/// <summary>Every scoring hit shows its points, a broken bone punches the camera, from a fixed pool.</summary>
public sealed class HitFeedbackTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_rising_numbers_add_up_to_the_run_damage_and_breaks_punch_the_camera(int pose)
    {
        var host = CameraRig.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(pose);
        var feedback = HitFeedback.Instance!;
        var follow = CameraRig.Follow(host);
        int pool = feedback.Texts.Count();
        var rider = CameraRig.Rider;
        bool over = false, punched = false;
        int mostUp = 0;
        rider.RunOver += _ => over = true;
        run.Charge(1f);
        int bonesAtPunch = -1;
        // The limit of 60 s of game time stops a run that does not end; leaving that way keeps
        // over false, so the first assert below fails.
        while (!over && host.Clock.time < 60)
        {
            host.Frame();
            if (follow.IsPunching && !punched)
            {
                // Only the first punch is recorded, with the bone count of that moment: above zero
                // means a break came before it.
                punched = true;
                bonesAtPunch = rider.countTimeBone;
            }
            mostUp = Math.Max(mostUp, feedback.Texts.Count(t => t.IsActiveAndEnabled));
            foreach (var t in feedback.Texts.Where(t => t.IsActiveAndEnabled))
                Assert.Matches(@"^\+[1-9][0-9]*$", t.text);
        }
        Assert.True(over);
        int damage = ScoreManager.Instance.curScore;
        Assert.True(damage > 0 && feedback.NumbersShown > 0);
        Assert.Equal(damage, feedback.PointsShown);
        Assert.True(mostUp > 0);
        Assert.Equal(pool, feedback.Texts.Count());
        if (rider.countTimeBone > 0) Assert.True(punched && bonesAtPunch > 0, "a bone broke without a punch-in (or a punch came before any break)");
        else Assert.False(punched);
    }
}
