using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// A saw blade: a kinematic disc of the level, set turning when it is built. It has no behaviour of its
/// own: what cuts is the blade's rim dragging a limb along, which the limb's hinge feels and the limb's
/// damage rule judges like any other hit. A kinematic body keeps its speed through every run and reset,
/// and a disc's angle changes nothing it touches, so there is nothing to reset.
/// </summary>
public sealed class SawScripts : Component
{
    const int ToothCount = 14;

    public static GameObject Build(Scene scene, GameObject root, SawHazard h)
    {
        var go = scene.CreateObject("saw", root);
        go.position = HazardBuilders.V(h.at);
        float r = h.radius;
        var body = go.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic });
        // Grippy, so that the turning rim takes a limb with it rather than sliding under it.
        go.AddComponent(new CircleCollider2D { radius = r * 0.92f, friction = 0.9f });
        body.angularVelocity = h.spin;
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = Teeth(r, h.spin < 0f), color = HazardLooks.Steel, outlineColor = HazardLooks.SteelDark, outlineWidth = 2.5f, sortingOrder = 35 });
        // A lighter ring and three dark holes off the centre: a plain disc would look the same at any
        // angle, so these are what show the blade turning between the teeth's blur.
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = r * 0.62f, color = HazardLooks.SteelLight, sortingOrder = 36 });
        for (int k = 0; k < 3; k++)
        {
            float a = k * 2f * MathF.PI / 3f;
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.4f), radius = r * 0.1f, color = HazardLooks.SteelDark, sortingOrder = 37 });
        }
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(r * 0.5f, r * 0.08f), color = HazardLooks.SteelDark, sortingOrder = 37 });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = r * 0.16f, color = HazardLooks.SteelDark, sortingOrder = 38 });
        go.AddComponent<SawScripts>();
        return go;
    }

    /// <summary>The blade's outline: hooked teeth whose steep faces lead the way it turns, so the
    /// direction of the spin reads at a glance.</summary>
    static Vector2[] Teeth(float r, bool clockwise)
    {
        var points = new Vector2[ToothCount * 3];
        float step = 2f * MathF.PI / ToothCount;
        for (int i = 0; i < ToothCount; i++)
        {
            float a = i * step;
            // Counter-clockwise: a gentle back rising to the tip, then the steep face down to the next gullet.
            points[i * 3] = Polar(a, r * 0.8f);
            points[i * 3 + 1] = Polar(a + step * 0.55f, r * 0.9f);
            points[i * 3 + 2] = Polar(a + step * 0.9f, r);
        }
        if (clockwise)
        {
            for (int i = 0; i < points.Length; i++) points[i].Y = -points[i].Y;
            Array.Reverse(points);
        }
        return points;
    }

    static Vector2 Polar(float angle, float length) => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
}
