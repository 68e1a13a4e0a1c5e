using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Tests.Run;

/// <summary>
/// Two limbs hung by their hinges from a fixed anchor, far from the map in the running game scene. A
/// limb hanging still makes its hinge carry exactly its weight, so the reaction force a contact reads
/// is chosen through the limb's mass; small light boxes dropped on the struck limb make the contacts.
/// </summary>
sealed class HangingLimbs
{
    static readonly Vector2 At = new(-300f, 60f);
    const float LimbWidth = 1f, LimbHeight = 0.1f, BoxSize = 0.05f;

    public required PlayerMovement Movement { get; init; }
    public required CollisionControl Struck { get; init; }
    public required CollisionControl Other { get; init; }
    public required Scene Scene { get; init; }

    /// <summary>The struck limb weighs <paramref name="newtons"/>; both judge hits against 1000 N. A
    /// seated figure holds on with a weld from the other limb to the anchor (its hand on the vehicle)
    /// and is made the rider of the scene's vehicle, whose seat its own rider keeps filled.</summary>
    public static HangingLimbs Build(GameHost host, float newtons, bool seated = false)
    {
        var scene = host.CurrentScene!;
        var root = scene.CreateObject("Hanger");
        root.position = At;
        var anchor = root.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Static });
        var struck = Limb(scene, root, anchor, "struck", At, newtons / 9.81f);
        var other = Limb(scene, root, anchor, "other", At + new Vector2(4f, 0f), 1f);
        var movement = root.AddComponent(new PlayerMovement { rg2d = anchor, rg2dchils = [struck.gameObject.body!, other.gameObject.body!], withVehicles = seated });
        if (seated)
        {
            var hand = other.gameObject.AddComponent(new FixedJoint2D { connectedBody = anchor });
            root.AddComponent(new RigidbodyContact { fixedJoint2DARM = [hand] });
            PlayerControlManager.Instance.vehiclesMovement!.playerMovenent = movement;
        }
        scene.Awaken(root);
        host.Step(3);
        return new HangingLimbs { Movement = movement, Struck = struck, Other = other, Scene = scene };
    }

    static CollisionControl Limb(Scene scene, GameObject root, Rigidbody2D anchor, string name, Vector2 at, float mass)
    {
        var go = scene.CreateObject(name, root);
        go.layer = scene.Layers.NameToLayer(GameLayers.Player);
        go.position = at;
        go.AddComponent(new Rigidbody2D());
        go.AddComponent(new BoxCollider2D { size = new Vector2(LimbWidth, LimbHeight), density = mass / (LimbWidth * LimbHeight) });
        go.AddComponent(new HingeJoint2D { connectedBody = anchor });
        var status = scene.CreateObject("status", go).AddComponent(new ShapeRenderer { color = RiderPalette.Tint });
        var bone = scene.CreateObject("bone", go).AddComponent(new ShapeRenderer { color = RiderPalette.Bone });
        return go.AddComponent(new CollisionControl
        {
            SETUP = GameSceneBuilder.BodyColours(),
            maxForce = 1000f,
            sprStatus = status,
            sprHit = bone,
        });
    }

    /// <summary>A 1 g box at rest <paramref name="height"/> m above the struck limb, <paramref name="x"/> m off its centre.</summary>
    public GameObject DropBox(float x, float height, string tag = GameTags.Platform, string layer = GameLayers.Default)
    {
        var go = Scene.CreateObject("box");
        go.tag = tag;
        go.layer = Scene.Layers.NameToLayer(layer);
        go.position = At + new Vector2(x, LimbHeight / 2f + BoxSize / 2f + height);
        go.AddComponent(new Rigidbody2D());
        go.AddComponent(new BoxCollider2D { size = new Vector2(BoxSize, BoxSize), density = 0.001f / (BoxSize * BoxSize) });
        Scene.Awaken(go);
        return go;
    }

    /// <summary>Puffs (dust) and drops (blood) alive in the scene's particles.</summary>
    public (int dust, int blood) Particles()
    {
        int dust = 0, blood = 0;
        foreach (var p in Scene.Particles.Particles)
        {
            if (!p.Alive) continue;
            if (p.Look == RagdollCrash.Engine.Effects.ParticleLook.Puff) dust++;
            else if (p.Look == RagdollCrash.Engine.Effects.ParticleLook.Drop) blood++;
        }
        return (dust, blood);
    }
}
