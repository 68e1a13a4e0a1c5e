using System.Numerics;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>Places the chosen map (<see cref="BadLogic.nameMap"/>) at the origin of the game scene.</summary>
[SceneSingleton]
public sealed class MapManager : Component
{
    public static MapManager? Instance => SceneRegistry.Get<MapManager>();

    /// <summary>The map templates, indexed by map number (each root carries a <see cref="MapConfigScript"/>).</summary>
    public ObjectTemplate[] Maps = [];
    int indexMap = -1;
    /// <summary>A level played in place of the built-in map <see cref="BadLogic.nameMap"/> (see <see cref="PlayedLevel"/>).</summary>
    public ObjectTemplate? Level;
    /// <summary>The camera tour: told where the placed map's tour looks, once, when the map is placed.</summary>
    public CameraEffectBeforeGame? cameraEffect;

    /// <summary>The placed copy's root, its tour settings and its start poses; null until placed.</summary>
    public GameObject? MapRoot { get; private set; }
    public MapConfigScript? Config { get; private set; }
    public PlacedMap? Placed { get; private set; }
    public int IndexMap => indexMap;

    /// <summary>The tour's far end: the position of the copy's centre, and its camera size.</summary>
    public (Vector2 Center, float Size)? TourInfo => Config is null ? null : (Config._Center.position, Config.sizeCam);

    /// <summary>Makes the templates of every map for a scene's riders.</summary>
    public static ObjectTemplate[] Templates(IReadOnlyList<MapData> maps, FileSetup setup)
    {
        var t = new ObjectTemplate[maps.Count];
        for (int i = 0; i < t.Length; i++) t[i] = new MapTemplate(maps[i], setup);
        return t;
    }

    protected override void Awake() => PlaceMap();

    /// <summary>Copies the chosen map into the scene once; the scene builder calls it early because the
    /// run needs the start poses while the scene is being built.</summary>
    public PlacedMap? PlaceMap()
    {
        if (MapRoot is not null || (Maps.Length == 0 && Level is null)) return Placed;
        indexMap = BadLogic.nameMap;
        if (Level is null && (indexMap < 0 || indexMap >= Maps.Length))
        {
            // A stored number from a build with more maps must not crash the scene.
            Debug.LogWarning($"no map number {indexMap}; playing map 0");
            indexMap = 0;
        }
        var template = Level ?? Maps[indexMap];
        MapRoot = Scene.Instantiate(template);
        MapRoot.position = Vector2.Zero;
        Config = MapRoot.GetComponent<MapConfigScript>();
        Placed = (template as MapTemplate)?.LastPlaced;
        if (Config is not null) cameraEffect?.setInfo(new Vector3(Config._Center.position, 0f), Config.sizeCam);
        return Placed;
    }
}
