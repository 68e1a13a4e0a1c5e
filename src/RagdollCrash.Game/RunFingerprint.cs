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
