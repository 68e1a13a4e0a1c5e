/*
 * Replays each map and vehicle pair stored in DeterminismMatrix and checks the hash of the world
 * where the run ended. A second test changes a live scene step by step and hashes it after each
 * change, so the order of its steps matters.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;

namespace RagdollCrash.Tests.Run;

public class DeterminismMatrixTests
{
    [Theory]
    [MemberData(nameof(DeterminismMatrix.Rows), MemberType = typeof(DeterminismMatrix))]
    public void Each_launch_of_the_matrix_ends_on_its_stored_fingerprint(int map, string vehicle)
    {
        var c = new MatrixCase(map, vehicle);
        string hash = DeterminismMatrix.Play(c);
        Assert.True(DeterminismMatrix.Mismatch(c, hash, "debug") is null, DeterminismMatrix.Mismatch(c, hash, "debug"));
    }

    [Fact]
    public void The_fuller_fingerprint_sees_speeds_broken_joints_and_steps_that_the_body_hash_does_not()
    {
        var host = Play.NewGame(seed: 7);
        var scene = host.CurrentScene!;
        string bodies = RunFingerprint.Of(scene);
        string full = RunFingerprint.Full(scene);
        Assert.Equal(full, RunFingerprint.Full(scene));

        // The rider waits parked: a speed given now moves nothing until a step.
        var limb = Play.Rider.rg2dchils.First(b => b.GetComponent<HingeJoint2D>() is not null);
        limb.velocity = new Vector2(0f, 1f);
        Assert.NotEqual(full, RunFingerprint.Full(scene));
        limb.velocity = Vector2.Zero;
        // Putting the speed back restores the first hash, so the difference found next comes from
        // the destroyed hinge alone.
        Assert.Equal(full, RunFingerprint.Full(scene));

        scene.Destroy(limb.GetComponent<HingeJoint2D>());
        string broken = RunFingerprint.Full(scene);
        Assert.NotEqual(full, broken);

        // One step moves no body of the parked scene, so the body hash still matches the first one
        // while the full hash changes.
        scene.Physics.Step(host.Clock.fixedDeltaTime);
        Assert.Equal(bodies, RunFingerprint.Of(scene));
        Assert.NotEqual(broken, RunFingerprint.Full(scene));
    }
}
