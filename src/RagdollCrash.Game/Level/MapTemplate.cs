using System.Numerics;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>A map file as a template: each copy is the map's ground, areas and start markers under one
/// root that carries the tour's <see cref="MapConfigScript"/>.</summary>
public sealed class MapTemplate(MapData map, FileSetup setup) : ObjectTemplate
{
    public MapData Map { get; } = map;
    public override string Name => "Map " + Map.number;

    /// <summary>What the last copy gave the run (its start poses).</summary>
    public PlacedMap? LastPlaced { get; private set; }

    protected override GameObject Build(Scene scene)
    {
        var placed = MapBuilder.Place(scene, Map, setup);
        var center = scene.CreateObject("Center", placed.Root);
        float size = 12f;
        if (Map.tour is { center: { Length: 2 } c, size: > 0f } tour)
        {
            center.position = placed.Root.TransformPoint(new Vector2(c[0], c[1]));
            size = tour.size;
        }
        else
        {
            // The loader refuses a file without a tour; a map made in code may still lack one.
            Debug.LogWarning($"map {Map.number}: no tour centre and size; the tour shows the start from afar");
            center.position = placed.Poses.Length > 0 ? placed.Poses[0].directionAddForce.PosStart.position : placed.Root.position;
        }
        placed.Root.AddComponent(new MapConfigScript { _Center = center, sizeCam = size });
        LastPlaced = placed;
        return placed.Root;
    }
}
