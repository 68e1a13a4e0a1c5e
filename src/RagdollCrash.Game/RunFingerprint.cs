using System.Security.Cryptography;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game;

/// <summary>A short hash of the current rider's bodies (positions and angles, to the bit), for
/// checking that a replay or a scripted crash ends exactly where it did before.</summary>
public static class RunFingerprint
{
    public static string OfRider()
    {
        var rider = PlayerControlManager.Instance?.playerMovement;
        if (rider is null || rider.IsDestroyed) return "";
        var bytes = new List<byte>(13 * 12);
        void Add(Rigidbody2D rb)
        {
            bytes.AddRange(BitConverter.GetBytes(rb.Position.X));
            bytes.AddRange(BitConverter.GetBytes(rb.Position.Y));
            bytes.AddRange(BitConverter.GetBytes(rb.RotationDegrees));
        }
        Add(rider.rg2d);
        foreach (var limb in rider.rg2dchils) Add(limb);
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16];
    }
}
