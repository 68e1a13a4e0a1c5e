using System.Numerics;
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
        var tour = Map.tour;
        center.position = tour is { center: { Length: 2 } c } ? new Vector2(c[0], c[1]) : Vector2.Zero;
        placed.Root.AddComponent(new MapConfigScript { _Center = center, sizeCam = tour?.size ?? 7f });
        LastPlaced = placed;
        return placed.Root;
    }
}
