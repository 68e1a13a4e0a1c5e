using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// A vehicle file: the chassis, its wheels and breakable parts, the seat poses of its rider and the
/// markers the driver reads. Coordinates are metres in the vehicle's frame: x forward, y up, y = 0
/// the ground under the wheels, x = 0 the spawn point.
/// </summary>
public sealed class VehicleData
{
    public int index { get; set; } = -1;
    public string name { get; set; } = "";
    /// <summary>Coins that unlock the vehicle in the shop.</summary>
    public int price { get; set; }
    /// <summary>The one colour of the vehicle; its parts keep it when they fly off.</summary>
    public string color { get; set; } = "#FFFFFF";
    /// <summary>Darker details: tyres, seats, grips.</summary>
    public string trim { get; set; } = "#30343C";
    /// <summary>Mass of the chassis in kilograms (wheels and parts bring their own).</summary>
    public float mass { get; set; }
    /// <summary>Wheel motor speed in degrees per second; negative rolls the vehicle forward.</summary>
    public float speedMotor { get; set; }
    /// <summary>Seconds of real time the motors run for a full power bar.</summary>
    public float duration { get; set; } = 3f;
    /// <summary>Most torque a driven wheel's motor gives, newton metres; 0 keeps the game's (so much
    /// that the wheels reach their speed at once). A long, high-slung car needs less: the motors' pull
    /// on the chassis otherwise lifts its nose and flips it backwards on the start deck.</summary>
    public float motorTorque { get; set; }
    public bool isChair { get; set; }
    public List<ShapeData> chassis { get; set; } = [];
    public List<PartData> parts { get; set; } = [];
    /// <summary>Name of the part that is the second body the rider holds (seat pose 3, every pose on the chair).</summary>
    public string? contactPart { get; set; }
    public List<SeatData> seats { get; set; } = [];
    /// <summary>Break force of the rider's hand joints, newtons.</summary>
    public float handBreakForce { get; set; } = 2000f;
    /// <summary>The rider's own eject force; 0 uses the game's default.</summary>
    public float ejectForce { get; set; }
    /// <summary>Two points: the eject push runs from the first to the second.</summary>
    public List<float[]> eject { get; set; } = [];
    /// <summary>Two points whose segment crosses the seated rider.</summary>
    public List<float[]> seatLine { get; set; } = [];
}

/// <summary>One drawn shape; solid shapes also collide.</summary>
public sealed class ShapeData
{
    /// <summary>"box", "circle", "capsule" or "polygon".</summary>
    public string kind { get; set; } = "";
    public float[] center { get; set; } = [0, 0];
    public float[] size { get; set; } = [1, 1];
    public float angle { get; set; }
    public float radius { get; set; }
    /// <summary>Capsule: the two cap centres.</summary>
    public float[]? from { get; set; }
    public float[]? to { get; set; }
    public List<float[]> points { get; set; } = [];
    public bool solid { get; set; } = true;
    /// <summary>"body" (the vehicle's colour), "trim", or a colour "#RRGGBB".</summary>
    public string paint { get; set; } = "body";
    /// <summary>Drawing order within the vehicle: negative sits behind the rider's far limbs.</summary>
    public int layer { get; set; }
}

/// <summary>A breakable part: a wheel on a sprung, driven or free wheel joint, or a rigid part on a
/// fixed joint.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(WheelPartData), "wheel")]
[JsonDerivedType(typeof(FixedPartData), "fixed")]
public abstract class PartData
{
    public string name { get; set; } = "";
    public float mass { get; set; } = 1f;
    /// <summary>Newtons the part's joint holds before it breaks.</summary>
    public float breakForce { get; set; }
}

public sealed class WheelPartData : PartData
{
    public float[] at { get; set; } = [0, 0];
    public float radius { get; set; }
    public bool driven { get; set; } = true;
    /// <summary>Suspension spring in hertz; damping ratio.</summary>
    public float frequency { get; set; } = 5f;
    public float damping { get; set; } = 0.7f;
    public float friction { get; set; } = 1f;
    /// <summary>Spokes drawn across the hub, so that the spin shows.</summary>
    public int spokes { get; set; } = 3;
    /// <summary>A caterpillar look: the tyre is drawn as a flat tread.</summary>
    public bool tread { get; set; }
}

public sealed class FixedPartData : PartData
{
    public List<ShapeData> shapes { get; set; } = [];
}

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

[JsonSerializable(typeof(VehicleData))]
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowOutOfOrderMetadataProperties = true)]
internal sealed partial class VehicleJsonContext : JsonSerializerContext
{
}
