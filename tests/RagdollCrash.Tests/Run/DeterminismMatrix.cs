using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;

namespace RagdollCrash.Tests.Run;

/// <summary>One full-power launch of the determinism matrix: a map and what the rider rides.</summary>
public sealed record MatrixCase(int Map, string Vehicle)
{
    public override string ToString() => $"map {Map}, {Vehicle}";

    /// <summary>The arguments of <c>simulate</c> that play the case.</summary>
    public string[] SimulateArgs => ["simulate", "--map", Map.ToString(System.Globalization.CultureInfo.InvariantCulture), "--vehicle", Vehicle, "--pose", "0", "--power", "1", "--json"];

    public SimulationOptions Options => new() { Map = Map, Vehicle = Vehicle, Pose = 0, Power = 1f };
}

/// <summary>
/// The stored end of every launch of the matrix: a plain map, a crate map, the map with arrows, crates
/// and meteors, and the map with a spinning saw, each on foot, on a light and on a heavy vehicle. The
/// hash is <see cref="RunFingerprint.Full"/>: positions, angles and speeds of every body, the joints
/// still holding and the step count. The debug build (these tests), the release build and the published
/// build (compiled ahead of time) must all end on it.
/// </summary>
public static class DeterminismMatrix
{
    // Update a hash (and say why in the commit) only when the physics, the tuning or the content of
    // that map or vehicle changed on purpose.
    static readonly Dictionary<MatrixCase, string> Stored = new()
    {
        [new(0, "NONE")] = "356D3003B5C5CED2",
        [new(0, "SHOP CART")] = "1E789116091CDF2D",
        [new(0, "TRUCK")] = "C0BC213A1CEDF449",
        [new(5, "NONE")] = "0CF5E944D5C98BFA",
        [new(5, "SHOP CART")] = "A81094427515551A",
        [new(5, "TRUCK")] = "E56E1871E3823732",
        [new(10, "NONE")] = "A9BCB9BF4894D111",
        [new(10, "SHOP CART")] = "72013A772808171B",
        [new(10, "TRUCK")] = "41CEC2AF0A6FCD0C",
        [new(3, "NONE")] = "7E8814E70AC90973",
        [new(3, "SHOP CART")] = "F8713D3D9E4C99BD",
        [new(3, "TRUCK")] = "ED0505C5A4A1138F",
    };

    public static IEnumerable<MatrixCase> Cases => Stored.Keys;

    public static TheoryData<int, string> Rows
    {
        get
        {
            var rows = new TheoryData<int, string>();
            foreach (var c in Cases) rows.Add(c.Map, c.Vehicle);
            return rows;
        }
    }

    /// <summary>Plays the case headless in this process and hashes the world where the run ended.</summary>
    public static string Play(MatrixCase c)
    {
        Simulation.Run(c.Options);
        return RunFingerprint.Full(GameHost.Current?.CurrentScene);
    }

    /// <summary>Null when the hash is the stored one, else what moved and how to store it on purpose.</summary>
    public static string? Mismatch(MatrixCase c, string hash, string build) =>
        Stored[c] == hash ? null
        : $"{c} in the {build} build ends with fingerprint {hash}, not the stored {Stored[c]}. If the physics, the tuning or that content changed on purpose, store {hash} for it in {nameof(DeterminismMatrix)}.{nameof(Stored)} and say why in the commit; if only one build moved, the builds disagree.";
}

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
        Assert.Equal(full, RunFingerprint.Full(scene));

        scene.Destroy(limb.GetComponent<HingeJoint2D>());
        string broken = RunFingerprint.Full(scene);
        Assert.NotEqual(full, broken);

        scene.Physics.Step(host.Clock.fixedDeltaTime);
        Assert.Equal(bodies, RunFingerprint.Of(scene));
        Assert.NotEqual(broken, RunFingerprint.Full(scene));
    }
}
