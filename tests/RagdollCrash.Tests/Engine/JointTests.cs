/*
 * Runs small physics scenes built by hand to check wheel motors, breaking joints and collision
 * groups. The tests add bodies and joints first, call Awaken on the objects, then step the host
 * and read positions, speeds and the physics world's list of broken joints. Cart supplies the same
 * two-wheeled vehicle to the motor and breaking tests.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Tests.Engine;

/// <summary>Wheels with motors, joints that break after a step, and the scene's collision groups.</summary>
public sealed class JointTests
{
    static GameObject Box(Scene scene, string name, Vector2 at, Vector2 size, RigidbodyType2D type) =>
        BareScene.Box(scene, name, at, size, type, friction: 0.9f);

    static GameObject Wheel(Scene scene, string name, Vector2 at)
    {
        var go = scene.CreateObject(name);
        go.position = at;
        go.AddComponent(new Rigidbody2D());
        go.AddComponent(new CircleCollider2D { radius = 0.3f, friction = 1f });
        return go;
    }

    /// <summary>
    /// Sits on the chassis, which owns both joints, and keeps the callbacks in order, so a second
    /// report of the same joint would show as an extra entry.
    /// </summary>
    sealed class BreakListener : Component
    {
        public readonly List<Joint2D> Heard = new();
        protected internal override void OnJointBreak2D(Joint2D joint) => Heard.Add(joint);
    }

    /// <summary>A 2 m cart on two wheels standing on a long floor.</summary>
    static (GameObject chassis, WheelJoint2D back, WheelJoint2D front) Cart(Scene scene)
    {
        // The floor's top is at y = 0, so wheels of radius 0.3 centred at 0.3 just touch it. The
        // chassis spans 0.7 to 1.1 and clears the wheel tops at 0.6 by 0.1, so only the wheels
        // carry it.
        var floor = Box(scene, "floor", new Vector2(0, -0.5f), new Vector2(400f, 1f), RigidbodyType2D.Static);
        var chassis = Box(scene, "chassis", new Vector2(0, 0.9f), new Vector2(2f, 0.4f), RigidbodyType2D.Dynamic);
        var w1 = Wheel(scene, "back", new Vector2(-0.8f, 0.3f));
        var w2 = Wheel(scene, "front", new Vector2(0.8f, 0.3f));
        var back = chassis.AddComponent(new WheelJoint2D { connectedBody = w1.body });
        var front = chassis.AddComponent(new WheelJoint2D { connectedBody = w2.body });
        // Awakened last, when both joints are already on the chassis and connected to their
        // wheels.
        foreach (var o in new[] { floor, chassis, w1, w2 }) scene.Awaken(o);
        return (chassis, back, front);
    }

    [Fact]
    public void A_motor_drives_the_cart_its_way_and_switched_off_lets_it_coast()
    {
        var (host, scene) = BareScene.New("joints");
        var (chassis, back, front) = Cart(scene);
        // Lets the cart settle on its wheels before x0 is taken, so the settling does not count as
        // driving.
        host.Step(30);
        float x0 = chassis.position.X;
        Assert.InRange(chassis.position.Y, 0.5f, 1.0f);

        // Clockwise wheels roll the cart towards +x.
        foreach (var w in new[] { back, front })
        {
            // At 720 degrees a second a 0.3 m wheel rolls about 3.8 m/s, or some 7.5 m in the 120
            // frames below; asking for 5 m leaves room for speeding up.
            w.motor = new JointMotor2D(-720f, 200f);
            w.useMotor = true;
        }
        host.Step(120);
        Assert.True(chassis.position.X > x0 + 5f, $"the cart only reached x = {chassis.position.X}");
        Assert.InRange(back.jointSpeed, -760f, -600f);

        // Off, nothing drives: the cart coasts no faster than it went, and the wheels spin free.
        foreach (var w in new[] { back, front }) w.useMotor = false;
        // Read after the motors are off but before another step, so it is the speed the coasting
        // starts from.
        float v0 = chassis.body!.velocity.X;
        host.Step(60);
        Assert.True(chassis.body.velocity.X <= v0 + 0.01f, $"the cart sped up from {v0} to {chassis.body.velocity.X} with its motors off");

        // A motor held at zero speed is a brake.
        foreach (var w in new[] { back, front })
        {
            w.motor = new JointMotor2D(0f, 500f);
            w.useMotor = true;
        }
        host.Step(120);
        Assert.True(MathF.Abs(chassis.body.velocity.X) < 0.2f, $"the braked cart still moves at {chassis.body.velocity.X}");
    }

    [Fact]
    public void Joints_past_their_force_break_once_all_in_the_same_steps_list_and_are_heard_once()
    {
        var (host, scene) = BareScene.New("joints");
        var (chassis, back, front) = Cart(scene);
        var listener = chassis.AddComponent(new BreakListener());
        // Standing, each wheel carries about 4 N.
        back.breakForce = 60f;
        front.breakForce = 60f;
        int events = 0;
        back.Broken += _ => events++;
        front.Broken += _ => events++;
        // The 60 N limit is some fifteen times the standing load, so settling must break nothing;
        // a break here would spoil the yank that follows.
        host.Step(30);
        Assert.Empty(scene.Physics.BrokenJoints);

        // Both wheels are yanked sideways in the same step: the joints must drag the chassis along.
        IReadOnlyList<Joint2D>? seen = null;
        // Stops at the first step that reports a break, so connectedBody is not used on a broken
        // joint. The list is copied because later steps empty it.
        for (int i = 0; i < 10 && seen is null; i++)
        {
            back.connectedBody!.AddForce(new Vector2(3000f, 0));
            front.connectedBody!.AddForce(new Vector2(3000f, 0));
            host.Step(1);
            if (scene.Physics.BrokenJoints.Count > 0) seen = scene.Physics.BrokenJoints.ToArray();
        }
        // Further steps give a repeated report the chance to show up in events or Heard, and let
        // the list empty again.
        host.Step(30);

        Assert.NotNull(seen);
        Assert.Equal(2, seen!.Count);
        Assert.Equal(2, events);
        Assert.Equal(new Joint2D[] { back, front }, listener.Heard);
        Assert.True(back.IsDestroyed && front.IsDestroyed);
        Assert.Empty(scene.Physics.BrokenJoints);
    }

    [Fact]
    public void Collision_groups_belong_to_the_scene_and_a_shared_group_passes_through()
    {
        var (host, scene) = BareScene.New("joints");
        // Groups are handed out downwards from -1. In Box2D, two shapes sharing a negative group
        // never collide.
        short first = scene.Physics.NewCollisionGroup();
        short second = scene.Physics.NewCollisionGroup();
        Assert.Equal(-1, first);
        Assert.Equal(-2, second);

        host.LoadScene("joints");
        host.Step(1);
        // The reload made a new scene, so the old reference must be replaced before anything is
        // built; the count starting again at -1 shows that it belongs to the scene.
        scene = host.CurrentScene!;
        short group = scene.Physics.NewCollisionGroup();
        Assert.Equal(-1, group);

        var floor = Box(scene, "floor", new Vector2(0, -0.5f), new Vector2(20f, 1f), RigidbodyType2D.Static);
        var lower = Box(scene, "lower", new Vector2(0, 0.5f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        var upper = Box(scene, "upper", new Vector2(0, 2f), new Vector2(1f, 1f), RigidbodyType2D.Dynamic);
        // Both colliders need the same group, and get it before Awaken. Stacked, the upper box
        // would rest at y = 1.5; passing through, it ends at 0.5 like the lower one.
        lower.GetComponent<BoxCollider2D>()!.collisionGroup = group;
        upper.GetComponent<BoxCollider2D>()!.collisionGroup = group;
        foreach (var o in new[] { floor, lower, upper }) scene.Awaken(o);
        host.Step(120);
        // The upper box fell through its partner and rests on the floor beside it, not on top.
        Assert.InRange(upper.position.Y, 0.4f, 0.6f);
    }
}
