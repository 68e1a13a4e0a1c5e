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
    /// <summary>The motors drive at <see cref="speedMotor"/> × the bar's ratio to this exponent; 0: always full speed.</summary>
    public float speedCurve { get; set; } = 1f;
    /// <summary>The motors run <see cref="duration"/> × the bar's ratio to this exponent; 0: always the whole duration.</summary>
    public float durationCurve { get; set; } = 1f;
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
