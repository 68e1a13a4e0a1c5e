using RagdollCrash.Engine;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Run;

/// <summary>
/// A limb judges each new contact by the reaction force its hinge carried in that step, against its
/// maxForce (here 1000 N): a tint of f / maxForce × 255, a tenth of f in points above 200 N, a fifth of
/// f at or above maxForce, a broken bone above tint 219, every bone shown above 1,000,000 N.
/// </summary>
public sealed class DamageRuleTests
{
    /// <summary>Runs frames until the struck limb judges a contact (it locks) or a second passes.</summary>
    static bool RunToHit(GameHost host, CollisionControl limb, float seconds = 1f) =>
        host.RunUntil(() => limb.IsLocked, seconds);

    // The weights sit 0.3 N above the round figures: a hanging body's hinge force is its weight to
    // float precision, and the rule's steps (204, 80 points, full hit at 1000) lie exactly on them.
    [Theory]
    [InlineData(150.3f, 38, 0, false, null)]
    [InlineData(500.3f, 127, 50, false, "hit")]
    [InlineData(800.3f, 204, 80, false, "hit")]
    [InlineData(870.3f, 221, 87, true, "bone")]
    [InlineData(1000.3f, 255, 200, true, "bone")]
    public void A_hit_of_known_force_tints_scores_and_breaks_by_the_rule(float newtons, int alpha, int points, bool bone, string? clip)
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, newtons);
        Assert.True(CheckBlood.IsOn);
        int score0 = ScoreManager.Instance.curScore;

        limbs.DropBox(0f, 0.02f);
        Assert.True(RunToHit(host, limbs.Struck), "the box never hit the limb");

        float f = limbs.Struck.LastForce;
        Assert.Equal(newtons, f, 0.5f);
        // The figures follow the measured force through the rule...
        int expectedAlpha = f < 1000f ? (int)(f / 1000f * 255f) : 255;
        int expectedPoints = f < 1000f ? (f > 200f ? (int)(f * 0.1f) : 0) : (int)(f * 0.2f);
        Assert.Equal(expectedAlpha, limbs.Struck.Alpha);
        Assert.Equal(expectedPoints, ScoreManager.Instance.curScore - score0);
        // ...and land on the table's figures.
        Assert.Equal(alpha, limbs.Struck.Alpha);
        Assert.Equal(points, ScoreManager.Instance.curScore - score0);
        Assert.Equal(bone ? 1 : 0, limbs.Movement.countTimeBone);
        Assert.Equal(bone, limbs.Struck.IsShowingBone);
        Assert.Equal(bone, SlowMotionManager.Instance.IsSlow);
        // Each sound comes in variants ("hit-light", "bone-2"): the family is what the rule decides.
        Assert.Equal(clip, Play.Audio(host).LastClip?.Split('-')[0]);
        var (dust, blood) = limbs.Particles();
        Assert.Equal(alpha >= 120, dust > 0);
        Assert.Equal(alpha >= 180, blood > 0);
        Assert.False(limbs.Other.IsLocked);

        if (bone)
        {
            host.Step();
            Assert.True(host.Clock.timeScale < 1f, "a broken bone does not slow the game");
        }
    }

    [Fact]
    public void The_tint_halves_after_a_tenth_of_a_second_and_clears_with_the_bone_after_two()
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, 1000.3f);
        limbs.DropBox(0f, 0.02f);
        Assert.True(RunToHit(host, limbs.Struck));
        double t0 = host.Clock.time;

        host.RunUntil(() => host.Clock.time - t0 > 0.12, 1f);
        Assert.Equal(127, limbs.Struck.Alpha);
        Assert.True(limbs.Struck.IsLocked);
        // Slow motion stretches the game seconds of the tint over more real time.
        host.RunUntil(() => host.Clock.time - t0 > 0.22, 3f);
        Assert.Equal(0, limbs.Struck.Alpha);
        Assert.False(limbs.Struck.IsShowingBone);
        Assert.False(limbs.Struck.IsLocked);
    }

    [Fact]
    public void Above_a_million_newtons_every_limb_shows_its_bone_for_a_second_and_no_bone_counts()
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, 2_000_001f);
        int score0 = ScoreManager.Instance.curScore;

        limbs.DropBox(0f, 0.02f);
        Assert.True(RunToHit(host, limbs.Struck));
        double t0 = host.Clock.time;

        Assert.Equal(2_000_000f, limbs.Struck.LastForce, 50f);
        Assert.Equal(255, limbs.Struck.Alpha);
        Assert.InRange(ScoreManager.Instance.curScore - score0, 399_990, 400_010);
        Assert.Equal(0, limbs.Movement.countTimeBone);
        Assert.False(SlowMotionManager.Instance.IsSlow);
        foreach (var limb in new[] { limbs.Struck, limbs.Other })
        {
            Assert.True(limb.IsShowingBone, $"{limb.gameObject.name} does not show its bone");
            Assert.Equal(255, limb.Alpha);
            Assert.True(limb.IsLocked);
        }

        host.RunUntil(() => host.Clock.time - t0 > 0.9, 2f);
        Assert.True(limbs.Other.IsShowingBone, "the bones went before a second");
        host.RunUntil(() => host.Clock.time - t0 > 1.05, 2f);
        foreach (var limb in new[] { limbs.Struck, limbs.Other })
        {
            Assert.False(limb.IsShowingBone, $"{limb.gameObject.name} still shows its bone after a second");
            Assert.Equal(0, limb.Alpha);
            Assert.False(limb.IsLocked);
        }
        Assert.False(limbs.Movement.isShowBoneall);
    }

    [Fact]
    public void A_second_contact_within_the_tint_counts_nothing_and_one_after_it_counts_again()
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, 500.3f);
        int score0 = ScoreManager.Instance.curScore;

        // Landing about 0.06 s, 0.14 s and 0.32 s after the drop.
        limbs.DropBox(-0.4f, 0.02f);
        limbs.DropBox(0f, 0.1f);
        limbs.DropBox(0.4f, 0.5f);
        host.RunUntil(() => false, 0.6f);

        Assert.Equal(100, ScoreManager.Instance.curScore - score0);
    }

    [Fact]
    public void A_hit_by_another_rider_on_the_player_layer_counts_nothing_and_leaves_the_limb_open()
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, 500.3f);
        int score0 = ScoreManager.Instance.curScore;

        limbs.DropBox(-0.3f, 0.02f, layer: GameLayers.Player);
        host.RunUntil(() => false, 0.25f);

        Assert.Equal(0, ScoreManager.Instance.curScore - score0);
        Assert.False(limbs.Struck.IsLocked);
        Assert.Equal(0, limbs.Struck.Alpha);

        limbs.DropBox(0.3f, 0.02f);
        Assert.True(RunToHit(host, limbs.Struck), "after a rider's hit the limb no longer judges contacts");
        Assert.Equal(50, ScoreManager.Instance.curScore - score0);
    }

    [Fact]
    public void While_damage_is_off_contacts_count_nothing()
    {
        var host = Play.NewGame();
        var limbs = HangingLimbs.Build(host, 1000.3f);
        int score0 = ScoreManager.Instance.curScore;
        limbs.Movement.dame = false;

        limbs.DropBox(0f, 0.02f);
        host.RunUntil(() => false, 0.3f);

        Assert.Equal(0, ScoreManager.Instance.curScore - score0);
        Assert.False(limbs.Struck.IsLocked);
        Assert.Equal(0, limbs.Struck.Alpha);
        Assert.Equal(0, limbs.Movement.countTimeBone);
        Assert.False(SlowMotionManager.Instance.IsSlow);
    }

    [Fact]
    public void With_blood_off_a_limb_scores_its_first_hit_without_tint_or_bone_and_then_stays_locked_for_the_run()
    {
        var host = Play.NewGame();
        CheckBlood.instance!.blood = false;
        var limbs = HangingLimbs.Build(host, 1000.3f);
        int score0 = ScoreManager.Instance.curScore;

        limbs.DropBox(-0.3f, 0.02f);
        Assert.True(RunToHit(host, limbs.Struck));
        Assert.Equal(200, ScoreManager.Instance.curScore - score0);
        Assert.Equal(0, limbs.Movement.countTimeBone);
        Assert.False(limbs.Struck.IsShowingBone);
        Assert.False(SlowMotionManager.Instance.IsSlow);

        // Without blood there is no tint routine to unlock the limb: it counts only its first contact.
        host.RunUntil(() => false, 0.5f);
        limbs.DropBox(0.3f, 0.02f);
        host.RunUntil(() => false, 0.3f);
        Assert.Equal(200, ScoreManager.Instance.curScore - score0);
        Assert.True(limbs.Struck.IsLocked);
    }

    /// <summary>One drop of the box on a 500 N limb judged against <paramref name="maxForce"/>: the force
    /// read, the tint, the points, and whether a seated figure still holds on.</summary>
    static (float Force, int Alpha, int Points, bool Holds) Hit(bool seated, float maxForce)
    {
        var host = Play.NewGame(vehicle: seated ? "SHOP CART" : null);
        var limbs = HangingLimbs.Build(host, 500.3f, seated);
        limbs.Struck.maxForce = maxForce;
        int score0 = ScoreManager.Instance.curScore;

        limbs.DropBox(0f, 0.02f);
        Assert.True(host.RunUntil(() => limbs.Struck.LastForce > 0f, 1f), "the box never hit the limb");

        var hand = limbs.Movement.GetComponent<RigidbodyContact>()?.fixedJoint2DARM[0];
        return (limbs.Struck.LastForce, limbs.Struck.Alpha, ScoreManager.Instance.curScore - score0, hand is { enabled: true, connectedBody: not null });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_of_exactly_maxForce_is_a_full_hit_seated_or_not(bool seated)
    {
        // The same drop to the bit each time, judged against its own force and against the next float up.
        float f = Hit(seated, 1e9f).Force;
        var exact = Hit(seated, f);
        var below = Hit(seated, MathF.BitIncrement(f));

        Assert.Equal(f, exact.Force);
        Assert.Equal(f, below.Force);
        if (seated)
        {
            // Held in the seat a hit scores nothing; a full one makes the rider let go.
            Assert.Equal((0, 0), (exact.Points, below.Points));
            Assert.False(exact.Holds);
            Assert.True(below.Holds);
        }
        else
        {
            Assert.Equal((255, (int)(f * 0.2f)), (exact.Alpha, exact.Points));
            Assert.Equal((254, (int)(f * 0.1f)), (below.Alpha, below.Points));
        }
    }
}
