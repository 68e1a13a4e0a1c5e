using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Saw blades are spinning bodies of the level; the limbs' own damage rule judges their hits.</summary>
public sealed class SawTests
{
    // A blade 1.2 m in radius on the flat floor, with the rider standing on top of it.
    static MapData OnTheBlade(SawHazard saw)
    {
        var map = HazardRig.Flat(saw);
        map.poses = [new PoseMarkerData { pose = "STANDING", ground = [0, 2.4f], toward = [1, 0.4f], power = 30000 }];
        return map;
    }

    [Fact]
    public void A_saw_turns_by_its_spin_every_physics_step_through_crashes_onto_it_and_resets_and_is_not_pushed()
    {
        var host = HazardRig.Open(OnTheBlade(new SawHazard([0, 1.2f], 1.2f)));
        var saw = HazardRig.Find(host, "saw 0");
        var body = saw.Body!;
        Assert.True(body.isKinematic);
        Assert.Equal(SawHazard.DefaultSpin, body.angularVelocity, 0.01f);
        var probe = saw.AddComponent<StepProbe>();

        // Longer than a body left alone takes to fall asleep, with the rider falling onto the blade and
        // the bone breaks' slow motion changing the step length, through a reset (the blade has nothing
        // to reset: its speed is its own and a disc's angle changes nothing it touches) and a second
        // drop, until the result panel stops the game.
        var run = new RunDriver(host);
        run.Charge(0f);
        host.Step(60);
        HazardRig.Reset(host);
        host.Step(60);
        run.Charge(0f);
        host.Step(600);

        Assert.True(probe.Steps.Count > 250, $"{probe.Steps.Count} steps");
        for (int i = 1; i < probe.Steps.Count; i++)
        {
            var (before, step) = probe.Steps[i - 1];
            Assert.Equal(SawHazard.DefaultSpin * step, probe.Steps[i].Angle - before, 0.01f);
        }
        Assert.Equal(SawHazard.DefaultSpin, body.angularVelocity, 0.01f);
        Assert.Equal(new Vector2(0f, 1.2f), body.Position);
    }

    // Standing on a still blade the rider only slides off it; the turning rim grabs the limbs it meets,
    // and the hinges' reaction forces, judged at each contact, make those hits cut.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(SawHazard.DefaultSpin, true)]
    [InlineData(300f, true)]
    public void A_rider_dropped_onto_a_spinning_saw_is_cut_by_it_and_onto_a_still_one_is_not(float spin, bool cut)
    {
        using var log = LogTap.ForNewGame();
        try
        {
            var host = HazardRig.Open(OnTheBlade(new SawHazard([0, 1.2f], 1.2f, spin)), log: log.Log);
            CollisionControl.LogHits = true;
            // An empty power bar: the rider only drops the two centimetres onto the blade.
            new RunDriver(host).Charge(0f);
            host.Step(120);

            // The damage rule's own points for each judged hit (a tenth of the force above 200 N, a fifth
            // from a full hit at 1000 N).
            var forces = log.Lines.Where(l => l.Contains(" by saw 0 f=", StringComparison.Ordinal) && !l.Contains("not judged", StringComparison.Ordinal))
                .Select(l => float.Parse(l[(l.IndexOf(" f=", StringComparison.Ordinal) + 3)..].Split(' ')[0], CultureInfo.InvariantCulture))
                .ToList();
            Assert.NotEmpty(forces);
            int points = forces.Sum(f => f >= 1000f ? (int)(f * 0.2f) : f > 200f ? (int)(f * 0.1f) : 0);
            int cuts = forces.Count(f => f > 200f);
            if (cut) Assert.True(points >= 150 && cuts >= 4, $"the spinning saw's {forces.Count} hits made {cuts} cuts worth {points} points");
            else Assert.True(points < 100, $"the still saw's hits were worth {points} points");
            Assert.True(PlayerControlManager.Instance.playerMovement!.countTimeBone > 0 == cut, $"bones broken: {PlayerControlManager.Instance.playerMovement!.countTimeBone}");
        }
        finally { CollisionControl.LogHits = false; }
    }

    /// <summary>The body's angle before each physics step, with the length of that step.</summary>
    sealed class StepProbe : Component
    {
        public readonly List<(float Angle, float Step)> Steps = new();

        protected internal override void FixedUpdate() => Steps.Add((gameObject.Body!.RotationDegrees, Clock.fixedDeltaTime));
    }
}
