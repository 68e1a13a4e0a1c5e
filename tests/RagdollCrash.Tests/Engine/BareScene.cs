/*
 * Builds a host with an empty, already loaded scene, and boxes with a body and a collider for
 * tests to place in it.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Tests.Engine;

/// <summary>An empty scene of the engine alone, and boxes to put in it.</summary>
static class BareScene
{
    public static (GameHost host, Scene scene) New(string name = "bare")
    {
        var host = new GameHost();
        host.RegisterScene(name, _ => { });
        host.LoadScene(name);
        return (host, host.CurrentScene!);
    }

    /// <summary>
    /// The box is returned before it is awakened, so the caller can still add joints or other
    /// components and must then call Awaken on it.
    /// </summary>
    public static GameObject Box(Scene scene, string name, Vector2 at, Vector2 size, RigidbodyType2D type, bool trigger = false, float friction = 0.6f)
    {
        var go = scene.CreateObject(name);
        go.position = at;
        go.AddComponent(new Rigidbody2D { bodyType = type });
        go.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger, friction = friction });
        return go;
    }
}
