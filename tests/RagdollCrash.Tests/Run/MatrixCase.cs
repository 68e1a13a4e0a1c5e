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
