/*
 * Checks changes made to objects already in a running scene: a joint connected and cleared later,
 * a child taken from its parent, and a body moved out of contact. Each test starts from an empty
 * scene, adds boxes, awakens them and then steps the host, since the effects are looked for after
 * a step.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Tests.Engine;

/// <summary>Joints that take hold after their object was built, objects freed from their parent, and a
/// body's touching test.</summary>
public sealed class LateJointTests
{
    /// <summary>
    /// The scene's build callback does nothing, so the scene holds only what a test adds.
    /// </summary>
    static (GameHost host, Scene scene) NewScene()
    {
        var host = new GameHost();
        host.RegisterScene("late", _ => { });
        host.LoadScene("late");
        return (host, host.CurrentScene!);
    }

    /// <summary>
    /// Does not awaken the box: callers do so once the joints and parents are in place.
    /// </summary>
    static GameObject Box(Scene scene, string name, Vector2 at, Vector2 size, RigidbodyType2D type, int layer = 0, GameObject? parent = null)
    {
        var go = scene.CreateObject(name, parent);
        go.layer = layer;
        go.position = at;
        go.AddComponent(new Rigidbody2D { bodyType = type });
        go.AddComponent(new BoxCollider2D { size = size });
        return go;
    }

    [Fact]
    public void A_fixed_joint_connected_after_the_build_holds_from_the_next_step_and_lets_go_when_cleared()
    {
        var (host, scene) = NewScene();
        var anchorBox = Box(scene, "anchor", new Vector2(0, 5), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var hanging = Box(scene, "hanging", new Vector2(0.5f, 5), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var weld = hanging.AddComponent(new FixedJoint2D());
        scene.Awaken(anchorBox);
        scene.Awaken(hanging);
        host.Step(1);

        // Joined while the hanging box is already awake and falling. The anchor is kinematic, so
        // gravity does not pull it down, and a box still near y = 5 after 60 frames can only be
        // held by the weld.
        weld.connectedBody = anchorBox.body;
        host.Step(60);
        Assert.InRange(hanging.position.Y, 4.9f, 5.1f);

        weld.connectedBody = null;
        // Half a second of free fall is about 1.2 m, enough to pass below 4.
        host.Step(30);
        Assert.True(hanging.position.Y < 4f, $"the box let go but hangs at {hanging.position.Y}");
    }

    [Fact]
    public void A_child_freed_from_its_parent_becomes_a_root_and_goes_with_its_own_destruction()
    {
        var (host, scene) = NewScene();
        var parent = Box(scene, "parent", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Kinematic);
        var child = Box(scene, "child", new Vector2(2, 0), Vector2.One, RigidbodyType2D.Kinematic, parent: parent);
        scene.Awaken(parent);
        Assert.DoesNotContain(child, scene.RootObjects);

        child.SetParent(null);
        Assert.Contains(child, scene.RootObjects);
        Assert.Equal(new Vector2(2, 0), child.position);
        // Destroying a parent would take its children along, so the child's survival shows that it
        // was really detached.
        scene.Destroy(parent);
        host.Step(1);
        Assert.False(child.IsDestroyed);

        scene.Destroy(child);
        host.Step(1);
        Assert.DoesNotContain(child, scene.RootObjects);
    }

    [Fact]
    public void A_body_touches_only_the_layers_it_is_in_contact_with()
    {
        var (host, scene) = NewScene();
        var floor = Box(scene, "floor", new Vector2(0, -0.5f), new Vector2(20, 1), RigidbodyType2D.Static, layer: 10);
        var box = Box(scene, "box", new Vector2(0, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        scene.Awaken(floor);
        scene.Awaken(box);
        host.Step(30);
        // The argument is a bit mask, not a layer number: the floor's layer 10 is bit 1 << 10.
        Assert.True(box.body!.IsTouchingLayers(1 << 10));
        Assert.False(box.body.IsTouchingLayers(1 << 8));

        box.body.Position = new Vector2(0, 5);
        // Three frames drop the box only about a centimetre from y = 5, so the old contact must
        // have ended.
        host.Step(3);
        Assert.False(box.body.IsTouchingLayers(1 << 10));
    }
}
