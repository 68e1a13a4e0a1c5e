/*
 * Builds a saw from its map record as one object with a circle collider, a toothed polygon and a
 * hub disc, all scaled from the record's radius, plus a component with no behaviour of its own.
 */
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Hazards;

/// <summary>A saw blade: solid scenery to crash into; it does nothing by itself.</summary>
public sealed class SawScripts : Component
{
    const int Teeth = 14;

    public static GameObject Build(Scene scene, GameObject root, SawHazard h)
    {
        var go = scene.CreateObject("saw", root);
        go.position = HazardBuilders.V(h.at);
        float r = h.radius;
        // The collider is a plain circle between the notches (0.82 r) and the tips (r), so tips
        // reach slightly past what is solid: at radius 0.5 it is 0.46, with tips at 0.5.
        go.AddComponent(new CircleCollider2D { radius = r * 0.92f, friction = 0.4f });
        var teeth = new Vector2[Teeth * 2];
        for (int i = 0; i < teeth.Length; i++)
        {
            // Two points per tooth, so 28 steps of pi/14 close exactly one turn; even points are
            // tips, odd ones notches.
            float a = i * MathF.PI / Teeth;
            float len = i % 2 == 0 ? r : r * 0.82f;
            teeth[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * len;
        }
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = teeth, color = HazardLooks.Steel, outlineColor = HazardLooks.SteelDark, outlineWidth = 2.5f, sortingOrder = 35 });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = r * 0.22f, color = HazardLooks.SteelDark, sortingOrder = 36 });
        go.AddComponent<SawScripts>();
        return go;
    }
}
