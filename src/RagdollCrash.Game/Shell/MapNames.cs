using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The map names in map-number order (the stems of the maps' unlock keys).</summary>
public static class MapNames
{
    static MapCatalogue? Catalogue => SceneRegistry.ActiveScene?.Host.GetService<MapCatalogue>();

    public static IReadOnlyList<string> Current
    {
        get
        {
            var c = Catalogue;
            if (c is null) return [];
            var names = new string[c.Maps.Count];
            for (int i = 0; i < names.Length; i++) names[i] = c.Maps[i].name;
            return names;
        }
    }
}
