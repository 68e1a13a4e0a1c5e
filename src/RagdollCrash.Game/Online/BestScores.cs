using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>The best scores the player has kept, map by map, over the game's own maps.</summary>
public static class BestScores
{
    public readonly record struct MapBest(int Number, string Name, int Best);

    /// <summary>Every map of the game in map-number order; a map never scored counts 0.</summary>
    public static IReadOnlyList<MapBest> Of(Scene scene)
    {
        var maps = scene.Host.GetService<MapCatalogue>()?.Maps ?? [];
        var list = new List<MapBest>(maps.Count);
        foreach (var m in maps) list.Add(new MapBest(m.number, m.name, Math.Max(0, PlayerPrefs.GetInt(PrefKeys.BestScore(m.number)))));
        return list;
    }

    /// <summary>The sum the leaderboard gets (64-bit: twelve large bests do not wrap round).</summary>
    public static long Total(Scene scene)
    {
        long sum = 0;
        foreach (var m in Of(scene)) sum += m.Best;
        return sum;
    }
}
