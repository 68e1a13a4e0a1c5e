/*
 * Drives a game frame by frame and checks what a hit shows: the rising point texts, the bone-break
 * call-out and the camera punch. Two tests launch a full-charge run and sample the feedback after
 * each frame, until RunOver sets a flag or the game clock reaches 60 seconds. The third skips the
 * run and calls OnLimbHit with a position of its own. NewGame comes first in each test, so that
 * the static instances read after it belong to the new game.
 */
using System.Numerics;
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
        // Counted before the launch and again after the run: a text added for a busy moment would
        // make the two differ.
        int pool = feedback.Texts.Count();
        var rider = CameraRig.Rider;
        bool over = false, punched = false;
        int mostUp = 0;
        rider.RunOver += _ => over = true;
        run.Charge(1f);
        int bonesAtPunch = -1;
        while (!over && host.Clock.time < 60)
        {
            host.Frame();
            // Only the first punch is kept, with the break count of that same frame, so a punch
            // before any break is recorded as 0 and fails below.
            if (follow.IsPunching && !punched)
            {
                punched = true;
                bonesAtPunch = rider.countTimeBone;
            }
            mostUp = Math.Max(mostUp, feedback.Texts.Count(t => t.IsActiveAndEnabled));
            // A plus sign and a whole number without a leading zero: "+120" passes, "+0" does not.
            foreach (var t in feedback.Texts.Where(t => t.IsActiveAndEnabled))
                Assert.Matches(@"^\+[1-9][0-9]*$", t.text);
        }
        Assert.True(over);
        int damage = ScoreManager.Instance.curScore;
        Assert.True(damage > 0 && feedback.NumbersShown > 0);
        Assert.Equal(damage, feedback.PointsShown);
        Assert.True(mostUp > 0);
        Assert.Equal(pool, feedback.Texts.Count());
        // Whether a bone breaks depends on the run, so both endings are checked: a punch if one
        // did, none if not.
        if (rider.countTimeBone > 0) Assert.True(punched && bonesAtPunch > 0, "a bone broke without a punch-in (or a punch came before any break)");
        else Assert.False(punched);
    }

    [Fact]
    public void Each_bone_break_is_called_out_where_it_happens_with_the_count_so_far()
    {
        var host = CameraRig.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(1);
        var feedback = HitFeedback.Instance!;
        var rider = CameraRig.Rider;
        bool over = false;
        rider.RunOver += _ => over = true;
        run.Charge(1f);
        int seen = 0;
        while (!over && host.Clock.time < 60)
        {
            host.Frame();
            // Two breaks within one frame move the count from 1 to 3, and then only x3 is
            // expected.
            if (rider.countTimeBone == seen) continue;
            seen = rider.countTimeBone;
            var callout = feedback.Callout;
            Assert.True(callout.IsActiveAndEnabled, $"break {seen} was not called out");
            Assert.Equal($"BONE BREAK x{seen}", callout.text);
            // Beside the body that broke, not somewhere on the HUD.
            float nearest = rider.Limbs.Min(l => Vector2.Distance(l.gameObject.position, callout.gameObject.position));
            // orthographicSize is half the height of the view, so the limit is 30% of that height.
            Assert.True(nearest < 0.6f * host.CurrentScene!.Camera.orthographicSize, $"the call-out is {nearest:F1} m from the rider");
        }
        Assert.True(over && seen > 0, "the run broke no bone");
        // It goes again with the moment, in real seconds.
        for (int i = 0; i < 120 && feedback.Callout.IsActiveAndEnabled; i++) host.Frame();
        Assert.False(feedback.Callout.IsActiveAndEnabled);
    }

    [Fact]
    public void A_hit_at_the_top_of_the_view_rises_below_the_score_not_over_it()
    {
        var host = CameraRig.NewGame();
        var feedback = HitFeedback.Instance!;
        var camera = host.CurrentScene!.Camera;
        // 0.95 of the half height puts the hit 2.5% of the view below its top edge, well above the
        // ceiling checked below.
        var top = camera.position + new Vector2(0f, camera.orthographicSize * 0.95f);
        feedback.OnLimbHit(top, 300, boneBroke: true, bones: 1);
        for (int frame = 0; frame < 40; frame++)
        {
            host.Frame();
            // The score and best score fill the top 134 of 720 pixels; a text is centred on its position.
            float ceiling = camera.position.Y + camera.orthographicSize * (1f - 2f * (134f + 24f) / 720f);
            foreach (var t in feedback.Texts.Append(feedback.Callout).Where(t => t.IsActiveAndEnabled))
                Assert.True(t.gameObject.position.Y <= ceiling + 1e-3f, $"'{t.text}' at {t.gameObject.position.Y:F2} is over the score (below {ceiling:F2})");
        }
    }
}
