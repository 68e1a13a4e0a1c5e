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
    const string Stored = "E7D1EF8C4E706225";

    [Fact]
    public void A_scripted_crash_ends_with_the_stored_body_positions()
    {
        string hash = PlayAndHash();
        Assert.Equal(hash, PlayAndHash());
        Assert.True(Stored == hash, $"the scripted crash no longer ends where it did: its hash is {hash}. If physics or tuning changed on purpose, store the new hash.");
    }

    static string PlayAndHash()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 7 });
        var run = new RunDriver(host);
        host.Step(2);
        run.SelectPose(1);
        run.Charge(0.85f);
        host.Step(240);
        return RunFingerprint.OfRider();
    }
}
