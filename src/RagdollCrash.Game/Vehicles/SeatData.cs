using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

/// <summary>A seat pose: which figure pose, where the rider's hips sit, and its turn.</summary>
public sealed class SeatData
{
    public string pose { get; set; } = "";
    public float[] at { get; set; } = [0, 0];
    /// <summary>Turn of the whole figure on top of the pose's own, degrees.</summary>
    public float turn { get; set; }
    /// <summary>Hand hold for this pose alone, newtons; 0 keeps the vehicle's. A kneeling or lying
    /// rider sits deeper in the vehicle than a seated one and needs a looser hold to be thrown.</summary>
    public float handBreakForce { get; set; }
    /// <summary>Most torque a driven wheel's motor gives with this pose, newton metres; 0 keeps the
    /// vehicle's. A rider standing tall on a short board tips over backwards when it pulls away hard,
    /// where one lying on it takes the same pull without lifting the nose.</summary>
    public float motorTorque { get; set; }
}
