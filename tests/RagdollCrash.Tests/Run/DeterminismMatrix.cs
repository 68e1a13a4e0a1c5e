using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;

namespace RagdollCrash.Tests.Run;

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
