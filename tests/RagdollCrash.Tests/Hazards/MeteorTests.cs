/*
 * Runs meteor sets through the drop, the landing and the reset. Drops happen only while
 * BadLogic.playing is true, so the tests set it directly instead of launching the rider, and
 * HazardRig.Reset ends the run again. The copies and their blasts are reused between runs, which
 * is why the tests keep references and compare them after a reset.
 */
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Meteors: a fixed set per run, dropped at intervals, blowing up where they land.</summary>
public sealed class MeteorTests
{
    [Fact]
    public void Drops_stop_once_every_copy_is_falling_or_gone_and_a_reset_brings_the_set_back()
    {
        // Two seconds of fall from 20 m: all three copies are in the air before the first lands.
        var host = HazardRig.Open(HazardRig.Flat(new MeteorsHazard([[10, 20], [16, 20]], 3, 0.5f, 0.3f, 0.3f, 1.5f)));
        var meteors = MeteorScript.Instance!;
        // A snapshot of the set, to compare with the copies found after the reset.
        var set = meteors.Metes.ToArray();
        Assert.Equal(3, set.Length);
        Assert.All(set, m => Assert.False(m!.activeSelf));
        // Nothing may drop before the run is playing.
        host.Step(60);
        Assert.Equal(0, meteors.Dropped);

        BadLogic.playing = true;
        Assert.True(host.RunUntil(() => meteors.Dropped == 3, 2f));
        // 0.6 s is longer than the 0.5 s interval, so a fourth drop would have come due here if
        // any copy could be used twice.
        foreach (var dt in Play.FramesOf(0.6)) host.Frame(dt);
        Assert.Equal(3, meteors.Dropped);
        Assert.All(set, m => Assert.True(m!.activeSelf));
        // Each copy keeps the exact x of one of the two drop points, and its height shows it has
        // left 20 m but not landed.
        Assert.All(set, m => Assert.True(m!.position.X is 10f or 16f && m.position.Y is > 1f and < 20f));

        foreach (var dt in Play.FramesOf(6)) host.Frame(dt);
        Assert.Equal(3, meteors.Dropped);
        Assert.All(set, m => Assert.False(m!.activeSelf));
        Assert.Equal("blast", Play.Audio(host).LastClip);

        HazardRig.Reset(host);
        host.Frame();
        Assert.Equal(0, meteors.Dropped);
        Assert.Equal(3, meteors.Metes.Count);
        Assert.All(meteors.Metes, m => Assert.True(m is { IsDestroyed: false, activeSelf: false }));
        // The same copies, made once with the scene and put back.
        Assert.Equal(set, meteors.Metes);
        // The reset must also have stopped the dropping, so the count stays at 0 until playing is
        // set again.
        host.Step(60);
        Assert.Equal(0, meteors.Dropped);
        BadLogic.playing = true;
        Assert.True(host.RunUntil(() => meteors.Dropped == 1, 1f));
    }

    [Fact]
    public void A_meteor_blows_up_where_it_lands_and_a_reset_takes_its_blast_back()
    {
        var host = HazardRig.Open(HazardRig.Flat(new MeteorsHazard([[12, 6]], 1, 0.2f, 0.3f, 0.3f, 1.5f)));
        var meteors = MeteorScript.Instance!;
        var meteor = meteors.Metes[0]!;
        // Fetched before the landing, while the blast is still a child of the meteor; once it goes
        // off it has no parent and this search would miss it.
        var blast = meteor.GetComponentInChildren<EffectTNT>()!;
        BadLogic.playing = true;
        Assert.True(host.RunUntil(() => meteor.GetComponent<MeteoChil>()!.Spent, 3f));

        Assert.True(blast.IsPlaying);
        Assert.Null(blast.gameObject.Parent);
        Assert.Equal(12f, blast.gameObject.position.X, 0.05f);
        // The blast belongs just above the floor's top at y = 0, not at the drop height of 6.
        Assert.Equal(0.3f, blast.gameObject.position.Y, 0.1f);
        HazardRig.Reset(host);
        Assert.False(blast.gameObject.activeSelf);
        Assert.False(blast.IsOut);
        // The reset hangs the blast back under its meteor, ready for the next landing.
        Assert.Same(meteor, blast.gameObject.Parent);
        // Dropped again, the copy blows up with the same blast where it lands this time.
        BadLogic.playing = true;
        Assert.True(host.RunUntil(() => meteor.GetComponent<MeteoChil>()!.Spent, 3f));
        Assert.True(blast.IsPlaying);
        Assert.Equal(12f, blast.gameObject.position.X, 0.05f);
    }
}
