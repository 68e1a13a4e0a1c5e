using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Hazards;

/// <summary>What the hazards did in a run: arrows fired, crates blown up, meteors dropped.</summary>
public sealed record HazardCounts(int Arrows = 0, int Crates = 0, int Meteors = 0)
{
    /// <summary>The counts of the scene as it stands (arrows and meteors since the last reset; crates
    /// since the scene was built, as they stay blown).</summary>
    public static HazardCounts Of(Scene scene)
    {
        int crates = 0;
        var list = new List<TNTScript>();
        foreach (var root in scene.RootObjects)
        {
            list.Clear();
            root.GetComponentsInChildren(list);
            foreach (var c in list) if (c.Blown) crates++;
        }
        return new HazardCounts(ArrowManager.Instance?.Fired ?? 0, crates, MeteorScript.Instance?.Dropped ?? 0);
    }
}
