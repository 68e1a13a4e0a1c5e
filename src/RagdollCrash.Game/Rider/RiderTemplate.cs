/*
 * Builds a jointed rider from a figure, a pose and a setup. Solve places the limbs by walking the
 * list from the root outwards; Build then creates a body at each place, hinges it to its parent,
 * and adds its shapes, overlays and CollisionControl, before the root gets any seat joints, the
 * head choice and PlayerMovement. RootHeight uses the same placements without needing a scene.
 * Both rely on parents standing before their children in the list and on unique names. Angles are
 * in degrees, and a limb's local origin is its joint.
 */
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Rider;

/// <summary>
/// Builds the stick-figure rider in one start pose: a root body (hips) with the driver, and a
/// dynamic body per limb hinged to its parent, each with its judge, tint overlay and x-ray bone.
/// </summary>
public sealed class RiderTemplate(RiderDefinition rider, PoseDefinition pose, FileSetup setup) : ObjectTemplate
{
    public RiderDefinition Rider { get; } = rider;
    /// <summary>Set for a rider seated on a vehicle: its limbs keep the seated pose and, when it holds
    /// on, its hands carry the joints the vehicle ties to itself.</summary>
    public RiderSeat? Seat { get; init; }
    public PoseDefinition Pose { get; } = pose;
    /// <summary>The x-ray bones are left switched on (a picture of the figure that marks broken bones).</summary>
    public bool BonesShown { get; init; }
    public override string Name => "Rider " + Pose.Name;

    /// <summary>Height of the root above the lowest point of the posed figure.</summary>
    public float RootHeight
    {
        // Solves the pose anew on each read. If the lowest point lies at -0.9, the result is 0.9:
        // a root set that far above flat ground leaves the figure just touching it.
        get
        {
            float lowest = 0f;
            foreach (var (_, p) in Solve()) lowest = MathF.Min(lowest, p.Low);
            return -lowest;
        }
    }

    protected override GameObject Build(Scene scene)
    {
        // One negative group per copy, handed out by the scene: a rider's limbs pass through each other.
        short group = scene.Physics.NewCollisionGroup();
        int playerLayer = scene.Layers.NameToLayer(GameLayers.Player);
        var solved = Solve();

        var root = scene.CreateObject("Player");
        root.layer = playerLayer;
        root.rotation = Pose.RootRotation;
        var rootBody = root.AddComponent<Rigidbody2D>();
        ConfigureBody(rootBody);
        // The root's origin is the lower end of its bone, so the capsule is centred half a length
        // up: 0.08 for the default length of 0.16.
        var rootShape = root.AddComponent(new CapsuleCollider2D
        {
            length = Rider.RootLength,
            radius = Rider.RootRadius,
            angle = 90f,
            offset = new Vector2(0, Rider.RootLength / 2f),
            collisionGroup = group,
            friction = Rider.Friction,
            bounciness = Rider.Bounciness,
        });
        // Density is worked back from the wanted mass, so changing the size does not change the
        // weight. With the defaults the area is about 0.0753, giving 10 / 0.0753, or about 133.
        rootShape.density = Rider.RootMass / CapsuleArea(Rider.RootLength, Rider.RootRadius);
        // The root's sensor looks for platforms and end areas only: marked shapes (limbs, vehicles, hazards)
        // would each cost an overlap test a step for nothing.
        root.AddComponent(new CircleCollider2D { radius = Rider.RootSensorRadius, isTrigger = true, offset = new Vector2(0, Rider.RootLength / 2f), collisionGroup = group, density = 0f, ignoresMarked = true });
        root.AddComponent(new ShapeRenderer
        {
            shape = ShapeKind.Capsule,
            length = Rider.RootLength,
            radius = Rider.RootRadius,
            angle = 90f,
            offset = new Vector2(0, Rider.RootLength / 2f),
            color = setup.colorNormal[0],
            outlineColor = RiderPalette.Outline,
            outlineWidth = 3f,
            sortingOrder = 20 * 3,
        });

        // Bodies are kept twice: by name, to find parents and hands, and in list order, for
        // PlayerMovement.
        var bodies = new Dictionary<string, Rigidbody2D>();
        var limbBodies = new List<Rigidbody2D>();
        foreach (var limb in Rider.Limbs)
        {
            var placed = solved[limb.Name];
            var go = scene.CreateObject(limb.Name, root);
            go.layer = playerLayer;
            // Solve's joint and rotation already include the whole chain up to the root, so they
            // are set as world values. The limb objects are children of the root, not of their
            // parent limb; only the hinge links those two.
            go.position = placed.Joint;
            go.rotation = placed.Rotation;
            var rb = go.AddComponent<Rigidbody2D>();
            ConfigureBody(rb);
            var dir = Dir(limb.Direction);
            // A positive HeadRadius makes the limb a head, which collides as a circle only; its
            // bone is drawn but has no collider. The centre lies 0.8 radii past the bone's end so
            // the two overlap: length 0.2 and radius 0.1 put it at 0.28, with the near edge at
            // 0.18.
            Collider2D shape = limb.HeadRadius > 0f
                ? new CircleCollider2D { radius = limb.HeadRadius, offset = dir * (limb.Length + limb.HeadRadius * 0.8f) }
                : new CapsuleCollider2D { length = limb.Length, radius = limb.Radius, angle = limb.Direction, offset = dir * (limb.Length / 2f) };
            shape.collisionGroup = group;
            // Keeps the limb out of the root sensor's overlap tests, which ignore marked shapes.
            shape.marked = true;
            shape.friction = Rider.Friction;
            shape.bounciness = Rider.Bounciness;
            // The area must be that of the collider chosen above, or the body would not come out
            // at limb.Mass.
            shape.density = limb.Mass / (limb.HeadRadius > 0f ? MathF.PI * limb.HeadRadius * limb.HeadRadius : CapsuleArea(limb.Length, limb.Radius));
            go.AddComponent(shape);

            // The lookup works only because the parent was built in an earlier turn of this loop;
            // a parent listed later would throw.
            var parentBody = limb.Parent is null ? rootBody : bodies[limb.Parent];
            // The anchor is zero because the limb's origin is its joint. The hinge starts with the
            // normal range; the jump range is only handed to CollisionControl below.
            var hinge = go.AddComponent(new HingeJoint2D { connectedBody = parentBody, anchor = Vector2.Zero, useLimits = true });
            hinge.SetLimits(limb.Normal.Lower, limb.Normal.Upper);

            // Each drawing order is spread over three slots for shape, tint and bone: order 20
            // gives 60, 61 and 62, and order 21 starts at 63. A head's neck goes one slot below
            // its circle.
            int order = limb.Order * 3;
            ShapeRenderer main, status, bone;
            if (limb.HeadRadius > 0f)
            {
                var headCentre = dir * (limb.Length + limb.HeadRadius * 0.8f);
                main = go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = limb.HeadRadius, offset = headCentre, outlineColor = RiderPalette.Outline, outlineWidth = 3f, sortingOrder = order });
                var neck = scene.CreateObject("spine", go);
                neck.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = limb.Length, radius = limb.Radius, angle = limb.Direction, offset = dir * (limb.Length / 2f), outlineColor = RiderPalette.Outline, outlineWidth = 3f, sortingOrder = order - 1 });
                status = AddOverlay(scene, go, "status", new ShapeRenderer { shape = ShapeKind.Circle, radius = limb.HeadRadius, offset = headCentre, color = DamageTint.Colour, sortingOrder = order + 1 });
                bone = AddOverlay(scene, go, "bone", new ShapeRenderer { shape = ShapeKind.Circle, radius = limb.HeadRadius * 0.72f, offset = headCentre, color = RiderPalette.Bone, outlineColor = RiderPalette.XrayBody, outlineWidth = 4f, sortingOrder = order + 2 });
            }
            else
            {
                main = go.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = limb.Length, radius = limb.Radius, angle = limb.Direction, offset = dir * (limb.Length / 2f), outlineColor = RiderPalette.Outline, outlineWidth = 3f, sortingOrder = order });
                status = AddOverlay(scene, go, "status", new ShapeRenderer { shape = ShapeKind.Capsule, length = limb.Length, radius = limb.Radius, angle = limb.Direction, offset = dir * (limb.Length / 2f), color = DamageTint.Colour, sortingOrder = order + 1 });
                bone = AddOverlay(scene, go, "bone", new ShapeRenderer { shape = ShapeKind.Bone, length = limb.Length, radius = limb.Radius * 0.8f, angle = limb.Direction, offset = dir * (limb.Length / 2f), color = RiderPalette.Bone, outlineColor = RiderPalette.XrayBody, outlineWidth = 4f, sortingOrder = order + 2 });
            }
            main.color = setup.colorNormal[limb.SecondColour ? 1 : 0];
            // Both overlays wait for the limb's judge: it clears the tint and shows it as damage comes.
            status.enabled = false;
            bone.enabled = BonesShown;

            go.AddComponent(new CollisionControl
            {
                key = limb.Name,
                SETUP = setup,
                HidenBody = limb.SecondColour,
                maxForce = limb.MaxForce,
                sprStatus = status,
                sprHit = bone,
                angleNormal = [limb.Normal.Lower, limb.Normal.Upper],
                angleOnJump = [limb.OnJump.Lower, limb.OnJump.Upper],
            });
            // Registered for the limbs that hang from this one and for the seat joints below.
            bodies[limb.Name] = rb;
            limbBodies.Add(rb);
        }

        // Only a seat that holds on gets these joints. They are listed hands first, hips last, and
        // no connected body is set here, as the vehicle ties them to itself.
        if (Seat is { HoldsOn: true } seat)
        {
            var hands = new List<FixedJoint2D>(3);
            foreach (var handName in SeatedHands)
            {
                var limb = Limb(handName);
                // The hand is the far end of the lower arm, one bone length from its joint.
                hands.Add(bodies[handName].gameObject.AddComponent(new FixedJoint2D { anchor = Dir(limb.Direction) * limb.Length }));
            }
            // The hips are held to the seat as well: a rider hanging by its hands alone swings like a
            // pendulum and tips a light vehicle over as it pulls away.
            hands.Add(root.AddComponent(new FixedJoint2D { anchor = Vector2.Zero }));
            // The one break force is passed along with all three joints, the hips' included.
            root.AddComponent(new RigidbodyContact { fixedJoint2DARM = hands.ToArray(), breakForceARM = seat.HandBreakForce });
        }
        root.AddComponent(HeadChoice(setup));
        // Without a seat the vehicle flags stay false. An EjectForce of 0 also leaves localEject
        // false, even for a seated rider.
        root.AddComponent(new PlayerMovement
        {
            rg2d = rootBody,
            rg2dchils = limbBodies.ToArray(),
            isAir = true,
            withVehicles = Seat is not null,
            contactRg = Seat?.HoldsOn ?? false,
            localEject = Seat is { EjectForce: > 0f },
            powerLocalEject = Seat?.EjectForce ?? 0f,
            launchCurve = Rider.LaunchCurve,
        });
        return root;
    }

    /// <summary>The head looks a rider can be given: its own, then four helmets.</summary>
    CharracterManager HeadChoice(FileSetup setup)
    {
        // The figure must have a limb named "head", seated or not; otherwise Limb throws and no
        // rider is built.
        var head = Limb("head");
        var centre = Dir(head.Direction) * (head.Length + head.HeadRadius * 0.8f);
        // A look carries no offset or sorting order; those are on the template's renderer below.
        // Helmets grow by 1.08, so a head of radius 0.1 gets one of 0.108.
        ShapeRenderer Look(Color32 colour, float grow) => new() { shape = ShapeKind.Circle, radius = head.HeadRadius * grow, color = colour, outlineColor = RiderPalette.Outline, outlineWidth = 3f };
        return new CharracterManager
        {
            sprS =
            [
                Look(setup.colorNormal[head.SecondColour ? 1 : 0], 1f),
                Look(new Color32(214, 58, 48), 1.08f),
                Look(new Color32(52, 112, 208), 1.08f),
                Look(new Color32(246, 196, 48), 1.08f),
                Look(new Color32(46, 52, 62), 1.08f),
            ],
            // Drawn over the head's own circle, under its tint and x-ray bone.
            headpref = new DelegateTemplate("chosen head", scene =>
            {
                var go = scene.CreateObject("chosen head");
                go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = head.HeadRadius, offset = centre, sortingOrder = head.Order * 3 });
                return go;
            }),
        };
    }

    /// <summary>The limbs whose far ends are the hands.</summary>
    public static readonly string[] SeatedHands = ["arm_back_lower", "arm_front_lower"];

    /// <summary>
    /// The overlay is a child placed at the limb's origin, so an offset measured from the joint
    /// lines up with the limb's own shape.
    /// </summary>
    static ShapeRenderer AddOverlay(Scene scene, GameObject limb, string name, ShapeRenderer r)
    {
        var o = scene.CreateObject(name, limb);
        o.LocalPosition = Vector2.Zero;
        return o.AddComponent(r);
    }

    void ConfigureBody(Rigidbody2D rb)
    {
        rb.linearDamping = Rider.LinearDamping;
        rb.angularDamping = Rider.AngularDamping;
    }

    /// <summary>
    /// Unit vector for an angle: 0 points along +X and 90 along +Y, so the default limb direction
    /// is straight up.
    /// </summary>
    static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// The rectangle between the ends plus 3.3137 r² for both ends together. Length 0.4 and radius
    /// 0.05 give 0.04 + 0.0083, about 0.0483. The densities depend on it, so a change here shifts
    /// the masses of the root and every capsule limb.
    /// </summary>
    static float CapsuleArea(float length, float radius) => 2f * radius * length + 3.3137f * radius * radius;

    /// <summary>
    /// Joint and Rotation are measured from a root at the origin with the root's own rotation
    /// included; Low is the lowest height the part reaches.
    /// </summary>
    readonly record struct Placed(Vector2 Joint, float Rotation, float Low);

    /// <summary>Forward kinematics of the pose, relative to the root at the origin.</summary>
    Dictionary<string, Placed> Solve()
    {
        var result = new Dictionary<string, Placed>();
        float rootRot = Pose.RootRotation;
        var rootTip = GameObject.Rotate(Dir(90f) * Rider.RootLength, rootRot);
        // This entry makes the hips count in RootHeight. Limbs without a parent do not look it up;
        // they take the root's values directly below.
        result["(root)"] = new Placed(Vector2.Zero, rootRot, MathF.Min(0f, rootTip.Y) - Rider.RootRadius);
        foreach (var limb in Rider.Limbs)
        {
            Vector2 parentJoint;
            float parentRot;
            Vector2 parentBone;
            if (limb.Parent is null)
            {
                parentJoint = Vector2.Zero;
                parentRot = rootRot;
                parentBone = Dir(90f) * Rider.RootLength;
            }
            else
            {
                var p = result[limb.Parent];
                var pl = Limb(limb.Parent);
                parentJoint = p.Joint;
                parentRot = p.Rotation;
                parentBone = Dir(pl.Direction) * pl.Length;
            }
            // AttachAlong picks the point on the parent's bone: 0.5 on an unrotated upright bone
            // of 0.4 puts the joint 0.2 above the parent's, and 1 puts it at the tip.
            var joint = parentJoint + GameObject.Rotate(parentBone * limb.AttachAlong, parentRot);
            // Angles add up along the chain: a parent at 10 and an own angle of 20 give 30, so
            // turning a limb carries along everything hung from it.
            float rot = parentRot + (Pose.Angles.TryGetValue(limb.Name, out var a) ? a : 0f);
            var tip = joint + GameObject.Rotate(Dir(limb.Direction) * limb.Length, rot);
            float low;
            if (limb.HeadRadius > 0f)
            {
                // Must match the head centre used in Build and HeadChoice, or RootHeight would not
                // fit the figure that is built.
                var centre = joint + GameObject.Rotate(Dir(limb.Direction) * (limb.Length + limb.HeadRadius * 0.8f), rot);
                low = centre.Y - limb.HeadRadius;
            }
            else low = MathF.Min(joint.Y, tip.Y) - limb.Radius;
            result[limb.Name] = new Placed(joint, rot, low);
        }
        return result;
    }

    LimbDefinition Limb(string name)
    {
        // Returns the first match by exact name and throws instead of returning null, so callers
        // use the result unchecked.
        foreach (var l in Rider.Limbs) if (l.Name == name) return l;
        throw new InvalidOperationException($"the rider has no limb named '{name}'");
    }
}
