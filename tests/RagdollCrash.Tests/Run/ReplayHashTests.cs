using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>
/// The same seed, map and input give the same crash to the bit: a scripted launch is hashed body by
/// body and compared with the value it had when the tuning was last changed on purpose.
/// </summary>
public class ReplayHashTests
{
    // Update this (and say why in the commit) only when the physics or the tuning changed on purpose.
    // The step's iterations went from 8/3 to 6/3 and only bodies moving more than 0.3 m a step are swept;
    // then the launch's strength became the bar's ratio squared (the rider's launchCurve).
    const string Stored = "CF075BD1FFAD8869";
    // The same crash with the physics library's own defaults, as every run was stepped before.
    const string StoredLegacy = "1C57D03B8FFC5A13";

    [Fact]
    public void A_scripted_crash_ends_with_the_stored_body_positions()
    {
        string hash = PlayAndHash();
        Assert.Equal(hash, PlayAndHash());
        Assert.True(Stored == hash, $"the scripted crash no longer ends where it did: its hash is {hash}. If physics or tuning changed on purpose, store the new hash.");
    }

    // Recordings name the settings they were played with. Triggers met through contacts instead of the
    // library's sensors end this crash on the same bodies, so the game's settings and the old default
    // share its hash; an old recording's settings must keep theirs whatever the game's become.
    [Theory]
    [InlineData("legacy", StoredLegacy)]
    [InlineData("default", Stored)]
    [InlineData("contact-triggers", Stored)]
    public void Each_named_physics_setting_replays_the_crash_to_its_stored_hash(string physics, string stored)
    {
        string hash = PlayAndHash(PhysicsSettings.Parse(physics));
        Assert.True(stored == hash, $"the {physics} settings no longer give the stored crash: its hash is {hash}");
    }

    [Fact]
    public void The_hash_covers_every_body_of_the_world_not_only_the_rider()
    {
        var host = Play.NewGame(seed: 7);
        var scene = host.CurrentScene!;
        // A loose crate high above the level; the rider waits kinematic at its pose meanwhile.
        var crate = scene.CreateObject("crate");
        crate.position = new Vector2(0f, 40f);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent(new BoxCollider2D { size = new Vector2(0.5f, 0.5f) });
        host.Step(1);
        Assert.Equal(PlayerControlManager.Instance.playerMovement!.rg2dchils.Length + 2, RunFingerprint.BodyCount(scene));

        string before = RunFingerprint.OfWorld();
        host.Step(10);
        Assert.True(Play.Rider.rg2d.isKinematic);
        Assert.NotEqual(before, RunFingerprint.OfWorld());
    }

    [Fact]
    public void A_scene_without_bodies_still_has_a_hash()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 7, FirstScene = GameScenes.Start });
        host.Step(2);
        Assert.Matches("^[0-9A-F]{16}$", RunFingerprint.OfWorld());
    }

    static string PlayAndHash(PhysicsSettings? physics = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 7, Physics = physics });
        var run = new RunDriver(host);
        host.Step(2);
        run.SelectPose(1);
        run.Charge(0.85f);
        host.Step(240);
        return RunFingerprint.OfWorld();
    }
}
