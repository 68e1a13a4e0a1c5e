using System.Security.Cryptography;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game;

/// <summary>A short hash of every body of a scene's physics world (positions and angles, to the bit),
/// for checking that a replay or a scripted crash ends exactly where it did before. Debris, props and
/// a rider that was thrown away count as much as the rider on screen.</summary>
public static class RunFingerprint
{
    /// <summary>The bodies of the scene the current host is playing.</summary>
    public static string OfWorld() => Of(GameHost.Current?.CurrentScene);

    /// <summary>Every body of the scene, in the order of its object tree (stable from run to run).</summary>
    public static string Of(Scene? scene)
    {
        var bytes = new List<byte>(64 * 16);
        if (scene is not null)
            foreach (var root in scene.RootObjects) Add(root, bytes);
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16];
    }

    static void Add(GameObject go, List<byte> bytes)
    {
        if (go.Body is { } rb && !go.IsDestroyed)
        {
            bytes.AddRange(BitConverter.GetBytes(rb.Position.X));
            bytes.AddRange(BitConverter.GetBytes(rb.Position.Y));
            bytes.AddRange(BitConverter.GetBytes(rb.RotationDegrees));
        }
        foreach (var child in go.Children) Add(child, bytes);
    }

    /// <summary>The fuller hash of the scene's world: per body in object-tree order its position, angle,
    /// linear and angular velocity; per object how many of its joints still hold (a break drops one);
    /// and the world's physics step count. Two runs that agree on <see cref="Of"/> yet differ in speed,
    /// in a bone that broke or in the number of steps taken still differ here.</summary>
    public static string Full(Scene? scene)
    {
        var bytes = new List<byte>(64 * 32);
        if (scene is not null)
        {
            foreach (var root in scene.RootObjects) AddFull(root, bytes);
            bytes.AddRange(BitConverter.GetBytes(scene.Physics.StepCount));
        }
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16];
    }

    static void AddFull(GameObject go, List<byte> bytes)
    {
        if (go.IsDestroyed) return;
        if (go.Body is { } rb)
        {
            // A tag before each record, so that a body that leaves cannot pass for a joint count. Objects
            // with neither (effects, labels) add nothing: the hash is of the physics alone.
            bytes.Add((byte)'B');
            foreach (float f in (ReadOnlySpan<float>)[rb.Position.X, rb.Position.Y, rb.RotationDegrees, rb.velocity.X, rb.velocity.Y, rb.angularVelocity])
                bytes.AddRange(BitConverter.GetBytes(f));
        }
        int joints = 0;
        foreach (var c in go.Components)
            if (c is Joint2D && !c.IsDestroyed) joints++;
        if (joints > 0)
        {
            bytes.Add((byte)'J');
            bytes.AddRange(BitConverter.GetBytes(joints));
        }
        foreach (var child in go.Children) AddFull(child, bytes);
    }

    /// <summary>How many bodies <see cref="Of"/> covers.</summary>
    public static int BodyCount(Scene? scene)
    {
        int n = 0;
        void Count(GameObject go)
        {
            if (go.Body is not null && !go.IsDestroyed) n++;
            foreach (var c in go.Children) Count(c);
        }
        if (scene is not null) foreach (var r in scene.RootObjects) Count(r);
        return n;
    }
}
