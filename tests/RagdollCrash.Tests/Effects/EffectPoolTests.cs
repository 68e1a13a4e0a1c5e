using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Effects;

/// <summary>The fixed effect pools behind dust, blood and gears, in the game scene's real frames.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class EffectPoolTests
{
    static readonly ParticleBurst Burst = new(ParticleLook.Puff, 2, new Color32(200, 200, 200), 1f, 0.5f, 0.1f, 0.2f);

    static CreateObjectPooling NewPool(GameHost host, int size)
    {
        var scene = host.CurrentScene!;
        var go = scene.CreateObject("test pool");
        var pool = go.AddComponent(new CreateObjectPooling { pref = HitControl.Template("Puff", Burst), maxnumOb = size });
        scene.Awaken(go);
        host.Step();
        return pool;
    }

    static bool[] Showing(CreateObjectPooling pool) => pool.objectsPool.Select(o => o!.activeInHierarchy).ToArray();

    [Fact]
    public void A_full_pool_drops_the_extra_effect_and_a_copy_that_switched_itself_off_is_reused_first_in_slot_order()
    {
        var host = Play.NewGame();
        var pool = NewPool(host, 3);
        Assert.Equal(["Puff0", "Puff1", "Puff2"], pool.objectsPool.Select(o => o!.name));
        Assert.All(pool.objectsPool, o => Assert.Same(pool.gameObject, o!.Parent));
        int particles0 = host.CurrentScene!.Particles.AliveCount;

        var shown = new[] { new Vector2(1, 1), new Vector2(2, 1), new Vector2(3, 1), new Vector2(4, 1) }.Select(pool._ChooseEffect).ToArray();
        Assert.Equal([true, true, true, false], shown);
        Assert.Equal([true, true, true], Showing(pool));
        // Shown where asked, loose from the pool object.
        Assert.Equal(new Vector2(2, 1), pool.objectsPool[1]!.position);
        Assert.Null(pool.objectsPool[1]!.Parent);
        host.Step();
        Assert.Equal(particles0 + 3 * Burst.Count, host.CurrentScene!.Particles.AliveCount);

        // Each copy switches itself off once its particles can have gone, and slot 0 goes again first.
        Assert.True(host.RunUntil(() => pool.ActiveCount == 0, 2f));
        Assert.True(host.Clock.time >= ParticleSystem2D.LongestLife(Burst));
        Assert.True(pool._ChooseEffect(new Vector2(5, 1)));
        Assert.Equal([true, false, false], Showing(pool));
        Assert.Equal(new Vector2(5, 1), pool.objectsPool[0]!.position);
    }

    [Fact]
    public void An_effect_switched_off_early_takes_its_own_particles_with_it_and_no_others()
    {
        var host = Play.NewGame();
        var pool = NewPool(host, 2);
        var particles = host.CurrentScene!.Particles;
        int particles0 = particles.AliveCount;
        pool._ChooseEffect(new Vector2(1, 1));
        pool._ChooseEffect(new Vector2(3, 1));
        host.Step();
        Assert.Equal(particles0 + 2 * Burst.Count, particles.AliveCount);

        pool.objectsPool[0]!.SetActive(false);
        host.Step();
        Assert.Equal(particles0 + Burst.Count, particles.AliveCount);
        foreach (var p in particles.Particles)
            if (p.Alive && p.Color == Burst.Color) Assert.True(Vector2.Distance(p.Position, new Vector2(3, 1)) < 1f);
    }

    [Fact]
    public void Dust_blood_and_gears_show_from_their_pools_and_free_up_again()
    {
        var host = Play.NewGame();
        var dust = DustManager.Instance!;
        var gears = GearEffectMan.Instance!;
        var at = new Vector2(0, 3);
        int particles0 = host.CurrentScene!.Particles.AliveCount;

        dust.play(at);
        dust.playBlood(at);
        gears.play(at);
        host.Step();
        Assert.Equal(1, dust.obs.ActiveCount);
        Assert.Equal(1, dust.Bloods.ActiveCount);
        Assert.Equal(1, gears.Ob.ActiveCount);
        Assert.Equal(1, gears.Played);
        Assert.Equal(particles0 + DustManager.Dust.Count + DustManager.Blood.Count + GearBurst.Grit.Count, host.CurrentScene.Particles.AliveCount);

        // More gear bursts than copies: the extra ones are not shown and not counted as seen.
        for (int i = 0; i < GearEffectMan.PoolSize + 2; i++) gears.play(at);
        Assert.Equal(GearEffectMan.PoolSize, gears.Ob.ActiveCount);
        Assert.Equal(GearEffectMan.PoolSize, gears.Played);

        Assert.True(host.RunUntil(() => dust.obs.ActiveCount + dust.Bloods.ActiveCount + gears.Ob.ActiveCount == 0, 3f));
        gears.play(at);
        Assert.Equal(GearEffectMan.PoolSize + 1, gears.Played);
    }

    [Fact]
    public void A_full_power_crash_never_runs_out_of_dust_or_blood()
    {
        var host = Play.NewGame();
        var dust = DustManager.Instance!;
        Play.Hold(host, Play.FramesOf(3));
        int most = 0, frames = 0;
        while (frames++ < 900 && !Play.Rider.IsDestroyed)
        {
            host.Frame();
            most = Math.Max(most, Math.Max(dust.obs.ActiveCount, dust.Bloods.ActiveCount));
        }
        Assert.True(most > 0, "the crash raised no dust or blood");
        Assert.True(most < dust.poolSize, $"a pool was full ({most} of {dust.poolSize} showing)");
    }

    /// <summary>What our code does for hits: every limb tinted (one breaking a bone, which asks for
    /// slow motion and plays its sound), dust, blood and a gear burst, then the frames that play all
    /// of it out. The rider stands still before the launch, where the physics step allocates nothing,
    /// so any byte counted is ours.</summary>
    [Fact]
    public void Hits_dust_blood_and_gears_allocate_nothing_once_the_scene_is_warm()
    {
        var host = Play.NewGame();
        var rider = Play.Rider;
        var limbs = rider.Limbs;
        // A limb that reads any hit as a full one: its bone breaks.
        limbs[1].maxForce = 0f;
        var at = new Vector2(0, 3);
        void Burst()
        {
            // One limb taking damage judges them all.
            limbs[0]._TakeDame();
            for (int i = 0; i < 3; i++)
            {
                DustManager.Instance!.play(at);
                DustManager.Instance.playBlood(at);
            }
            GearEffectMan.Instance!.play(at);
        }
        // Warm: the first burst, played out through slow motion (a quarter speed for the effects' second).
        Burst();
        host.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        bool slow = SlowMotionManager.Instance.IsSlow;
        host.Step(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(slow, "the bone break asked for no slow motion");
        Assert.Equal(2, rider.countTimeBone);
        Assert.False(SlowMotionManager.Instance.IsSlow);
        for (int i = 0; i < limbs.Count; i++) Assert.False(limbs[i].IsLocked);
        Assert.Equal(2, GearEffectMan.Instance!.Played);
        Assert.Equal(0, bytes);
    }
}
