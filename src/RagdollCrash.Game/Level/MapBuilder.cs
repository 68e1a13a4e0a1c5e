/*
 * Turns one map's data into live scene objects, all hung under a single root. Place sets the
 * world's gravity, then works through platforms, end areas, start poses and hazards in that order,
 * and hands back the map, the root and the launch markers as a PlacedMap. Marker builds each
 * launch point together with the rider template that starts there. No values are checked here:
 * points are indexed and poses looked up on the footing that the data meets the rules
 * MapLoader.Parse enforces.
 */
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>Places a map in a scene: ground pieces, end areas and the start poses' launch markers.</summary>
public static class MapBuilder
{
    public static PlacedMap Place(Scene scene, MapData map, FileSetup setup)
    {
        var root = scene.CreateObject("Map " + map.number);
        // A map without its own gravity leaves the scene's value as it stands.
        if (map.gravity is float g) scene.Physics.Gravity = new Vector2(0f, g);
        int ground = scene.Layers.NameToLayer(GameLayers.Ground);
        foreach (var p in map.platforms)
        {
            var go = scene.CreateObject(p.name, root);
            go.tag = GameTags.Platform;
            go.layer = ground;
            var pts = CounterClockwise(p.points);
            // The collider and the drawn shape get the same points, so what the player sees is
            // what the rider hits.
            go.AddComponent(new PolygonCollider2D { points = pts, friction = 0.8f });
            bool building = p.style == "building";
            go.AddComponent(new ShapeRenderer
            {
                shape = ShapeKind.Polygon,
                points = pts,
                color = Color32.Hex(building ? map.buildingColor : map.groundColor),
                topEdgeColor = Color32.Hex(building ? map.buildingTop : map.groundTop),
                outlineColor = Color32.Hex(building ? map.buildingOutline : map.groundOutline),
                outlineWidth = 3f,
                sortingOrder = building ? 2 : 0,
            });
        }
        int i = 0;
        foreach (var a in map.checkEnd)
        {
            var go = scene.CreateObject("CheckEnd " + i++, root);
            go.tag = GameTags.CheckEnd;
            go.position = new Vector2(a.x, a.y);
            go.AddComponent(new BoxCollider2D { size = new Vector2(a.w, a.h), isTrigger = true, ignoresMarked = true });
        }
        var poses = new PoseType[map.poses.Count];
        for (int k = 0; k < poses.Length; k++) poses[k] = Marker(scene, root, map.poses[k], setup, "pose " + k);
        var fake = map.fakePose is null ? null : Marker(scene, root, map.fakePose, setup, "pose fake");
        // The fake marker is built whole and then switched off, its arrow with it; PlacedMap still
        // carries it, or null when the map has none.
        if (fake is not null) fake.directionAddForce.gameObject.SetActive(false);
        Hazards.HazardBuilders.Place(scene, root, map);
        return new PlacedMap(map, root, poses, fake);
    }

    static PoseType Marker(Scene scene, GameObject parent, PoseMarkerData data, FileSetup setup, string name)
    {
        // The lookup finds nothing for an unknown pose name, which MapLoader refuses beforehand.
        var pose = Array.Find(RiderTuning.Poses, d => d.Name == data.pose)!;
        var template = new RiderTemplate(RiderTuning.Default, pose, setup);
        var start = new Vector2(data.ground[0], data.ground[1] + template.RootHeight + 0.02f);
        // Only the direction of toward counts: [3, 4] becomes (0.6, 0.8), which puts posEnd at
        // (1.2, 1.6) from the start. A zero vector would normalise to NaN, so validation rejects
        // it.
        var dir = Vector2.Normalize(new Vector2(data.toward[0], data.toward[1]));

        var marker = scene.CreateObject(name, parent);
        marker.position = start;
        var posStart = scene.CreateObject("PosStart", marker);
        posStart.position = start;
        var posEnd = scene.CreateObject("posEnd", marker);
        posEnd.position = start + dir * 2f;
        // The launch arrow the player aims with.
        float angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        var arrow = scene.CreateObject("arrow", marker);
        arrow.position = start + dir * 0.9f;
        arrow.rotation = angle;
        arrow.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = 1.1f, radius = 0.05f, color = new Color32(255, 214, 64, 190), outlineColor = new Color32(60, 40, 10, 160), outlineWidth = 2f, sortingOrder = 200 });
        arrow.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = [new(0.55f, 0.2f), new(0.95f, 0f), new(0.55f, -0.2f)], color = new Color32(255, 214, 64, 220), outlineColor = new Color32(60, 40, 10, 160), outlineWidth = 2f, sortingOrder = 201 });
        arrow.AddComponent<LaunchArrow>();
        var marker2 = marker.AddComponent(new DirectionAddForce { posEnd = posEnd, PosStart = posStart, power = data.power });
        return new PoseType { directionAddForce = marker2, playerPref = template };
    }

    /// <summary>
    /// Sums the cross products of neighbouring corners, which gives twice the signed area, negative
    /// for a clockwise outline. For (0,0), (0,1), (1,1) the sum is -1, so the order is reversed.
    /// The result is a new array, so the map's own lists stay untouched.
    /// </summary>
    internal static Vector2[] CounterClockwise(List<float[]> pts)
    {
        var v = new Vector2[pts.Count];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(pts[i][0], pts[i][1]);
        float area = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(v);
        return v;
    }
}
