using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>The reset of a run and its result reach the level's participants through the scene alone.</summary>
public sealed class RunParticipantTests
{
    /// <summary>A participant the game knows nothing about: it counts its resets and reports a figure.</summary>
    sealed class Tally : Component, IRunParticipant
    {
        public int Resets;
        public int Seen = 5;

        public void OnRunReset()
        {
            Resets++;
            Seen = 0;
        }

        public void AddFigures(HazardCounts figures) => figures.Add("tallies", Seen);
    }

    [Fact]
    public void The_reset_reaches_meteors_then_arrows_then_the_rest_switched_off_or_not_and_their_figures_follow_the_tables()
    {
        var host = HazardRig.Open(HazardRig.Fixture());
        var scene = host.CurrentScene!;
        var go = scene.CreateObject("tally");
        var tally = go.AddComponent(new Tally());
        scene.Awaken(go);
        // Off, as a blown crate is: still part of the run.
        go.SetActive(false);

        var order = new List<IRunParticipant>();
        RunParticipants.InScene(scene, order);
        Assert.Collection(order,
            p => Assert.IsType<MeteorScript>(p),
            p => Assert.IsType<ArrowManager>(p),
            p => Assert.IsType<TNTScript>(p),
            p => Assert.Same(tally, p));

        var counts = HazardCounts.Of(scene);
        Assert.Equal([.. HazardBuilders.Figures, "tallies"], counts.Keys);
        Assert.Equal(5, counts["tallies"]);
        Assert.Equal(0, counts["no such figure"]);

        HazardRig.Reset(host);
        HazardRig.Reset(host);
        Assert.Equal(2, tally.Resets);
        Assert.Equal(0, HazardCounts.Of(scene)["tallies"]);
    }
}
