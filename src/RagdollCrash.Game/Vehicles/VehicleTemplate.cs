using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// Builds one vehicle from its file: the chassis body with the driver, the wheels on wheel joints and
/// the rigid parts on fixed joints (each with its <see cref="WheelScript"/>), the seat, eject and
/// seat-line markers, and the rider spawner with one seated rider template per seat pose.
/// </summary>
public sealed class VehicleTemplate : ObjectTemplate
{
    static readonly Color32 Hub = new(214, 218, 224);
    /// <summary>How fast a coasting vehicle loses speed on the flat: a fraction of it per second.</summary>
    const float RollingDecay = 1.5f;
    /// <summary>The seated rider's mass, near enough, for the share of load on each wheel.</summary>
    const float RiderMass = 70f;
    /// <summary>The give of a part's weld, hertz.</summary>
    const float PartGive = 15f;
    /// <summary>Parts from this mass up, kilograms, are welded rigid.</summary>
    const float RigidPartMass = 20f;

    public VehicleTemplate(VehicleData data, RiderDefinition rider, FileSetup setup)
    {
        Data = data;
        Seats = new RiderTemplate[data.seats.Count];
        for (int i = 0; i < Seats.Length; i++)
        {
            var s = data.seats[i];
            var seat = new RiderSeat(true, s.handBreakForce > 0f ? s.handBreakForce : data.handBreakForce, data.ejectForce);
            var pose = SeatPoses.Find(s.pose)!;
            if (s.turn != 0f) pose = pose with { RootRotation = pose.RootRotation + s.turn };
            Seats[i] = new RiderTemplate(rider, pose, setup) { Seat = seat };
        }
    }

    public VehicleData Data { get; }
    /// <summary>The seated rider of each seat pose.</summary>
    public RiderTemplate[] Seats { get; }
    public override string Name => "Vehicle " + Data.name;

    protected override GameObject Build(Scene scene)
    {
        var d = Data;
        short group = scene.Physics.NewCollisionGroup();
        int layer = scene.Layers.NameToLayer(GameLayers.Vehicles);
        var body = Color32.Hex(d.color);
        var trim = Color32.Hex(d.trim);

        var root = scene.CreateObject(Name);
        root.layer = layer;
        // Some turning resistance keeps a hard launch from standing the vehicle on its tail.
        // A vehicle and its parts are never swept for continuous collision: at the speeds they reach they
        // move less than their own size in a step, and a fast truck swept against every body it touched
        // cost more than the whole step saved elsewhere.
        var rb = root.AddComponent(new Rigidbody2D { linearDamping = 0.02f, angularDamping = 0.8f, sweptWhenFast = false });
        float area = 0f;
        foreach (var s in d.chassis) if (s.solid) area += VehicleGeometry.Area(s);
        foreach (var s in d.chassis) VehicleGeometry.Add(root, s, Vector2.Zero, d.mass / area, group, body, trim, VehicleGeometry.Order(s));

        int wheelCount = 0;
        float allMass = d.mass + RiderMass;
        foreach (var part in d.parts)
        {
            allMass += part.mass;
            if (part is WheelPartData) wheelCount++;
        }
        var driven = new List<WheelJoint2D>();
        var scripts = new List<WheelScript>();
        Rigidbody2D? contact = null;
        foreach (var part in d.parts)
        {
            var go = scene.CreateObject(part.name, root);
            go.layer = layer;
            switch (part)
            {
                case WheelPartData w:
                    go.position = VehicleGeometry.V(w.at);
                    // Rolling resistance: a vehicle whose motor stops soon coasts to a halt instead of rolling on for
                    // ever. A spinning disc damped by c slows the load it carries by 2·c·m_wheel / m_load per second.
                    float rolling = 2f * RollingDecay * (allMass / wheelCount) / w.mass;
                    var wheelBody = go.AddComponent(new Rigidbody2D { angularDamping = rolling, sweptWhenFast = false });
                    go.AddComponent(new CircleCollider2D { radius = w.radius, density = w.mass / (MathF.PI * w.radius * w.radius), friction = w.friction, collisionGroup = group, bounciness = 0.05f, marked = true });
                    DrawWheel(go, w, body, trim);
                    var joint = root.AddComponent(new WheelJoint2D
                    {
                        connectedBody = wheelBody,
                        suspensionFrequency = w.frequency,
                        suspensionDampingRatio = w.damping,
                        breakForce = w.breakForce,
                    });
                    if (w.driven) driven.Add(joint);
                    scripts.Add(go.AddComponent(new WheelScript { isWheel = true, wheelJoint2D = joint }));
                    break;
                case FixedPartData f:
                    float partArea = 0f;
                    var centre = Vector2.Zero;
                    foreach (var s in f.shapes)
                    {
                        if (!s.solid) continue;
                        float a = VehicleGeometry.Area(s);
                        partArea += a;
                        centre += VehicleGeometry.Centre(s) * a;
                    }
                    centre /= partArea;
                    // The part's own frame sits at its centre, so its body turns about itself when freed.
                    go.position = centre;
                    var partBody = go.AddComponent(new Rigidbody2D { linearDamping = 0.02f, angularDamping = 0.1f, sweptWhenFast = false });
                    foreach (var s in f.shapes) VehicleGeometry.Add(go, s, centre, f.mass / partArea, group, body, trim, VehicleGeometry.Order(s));
                    // Light parts get a little give; heavy ones and the one the rider holds stay rigid, or they would
                    // sag off the vehicle under their own load.
                    bool rigid = f.mass >= RigidPartMass || part.name == d.contactPart;
                    var weld = go.AddComponent(new FixedJoint2D { connectedBody = rb, breakForce = f.breakForce, frequency = rigid ? 0f : PartGive });
                    scripts.Add(go.AddComponent(new WheelScript { isWheel = false, fixedJoint2D = weld }));
                    if (part.name == d.contactPart) contact = partBody;
                    break;
            }
        }

        var from = Marker(scene, root, "from_", d.seatLine[0]);
        var to = Marker(scene, root, "_to", d.seatLine[1]);
        var eject0 = Marker(scene, root, "eject 0", d.eject[0]);
        var eject1 = Marker(scene, root, "eject 1", d.eject[1]);
        var seats = new GameObject[d.seats.Count];
        for (int i = 0; i < seats.Length; i++) seats[i] = Marker(scene, root, "seat " + i, d.seats[i].at);

        var spawner = root.AddComponent(new VehiclesCreatePlayer { _PlayerPref = Seats, posSpawn = seats });
        root.AddComponent(new VehiclesMovement
        {
            wheelJonit2D = driven.ToArray(),
            rg2d = rb,
            duration = d.duration,
            speedMotor = d.speedMotor,
            speedCurve = d.speedCurve,
            durationCurve = d.durationCurve,
            motorTorque = d.motorTorque,
            seatMotorTorque = d.seats.Select(s => s.motorTorque).ToArray(),
            from_ = from,
            _to = to,
            _CreatePlayer = spawner,
            wheelScripts = scripts.ToArray(),
            directionEject = [eject0, eject1],
            ShopcartContact = contact,
            isChair = d.isChair,
            countBreak = 0f,
        });
        return root;
    }

    static GameObject Marker(Scene scene, GameObject parent, string name, float[] at)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = VehicleGeometry.V(at);
        return go;
    }

    static void DrawWheel(GameObject go, WheelPartData w, Color32 body, Color32 trim)
    {
        float r = w.radius;
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = r, color = trim, outlineColor = VehicleGeometry.Outline, outlineWidth = 2.5f, sortingOrder = 18 });
        if (w.tread)
        {
            // Cleats round the rim show the caterpillar's turn.
            for (int i = 0; i < 8; i++)
            {
                float a = i * 45f;
                var at = GameObject.Rotate(new Vector2(r * 0.86f, 0f), a);
                go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(r * 0.22f, r * 0.3f), offset = at, angle = a, color = Hub, sortingOrder = 19 });
            }
        }
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = r * 0.55f, color = body, outlineColor = VehicleGeometry.Outline, outlineWidth = 2f, sortingOrder = 19 });
        for (int i = 0; i < w.spokes; i++)
        {
            float a = i * 180f / w.spokes;
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = r * 1.1f, radius = MathF.Max(0.012f, r * 0.07f), angle = a, color = Hub, sortingOrder = 20 });
        }
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = MathF.Max(0.02f, r * 0.16f), color = VehicleGeometry.Outline, sortingOrder = 21 });
    }
}
