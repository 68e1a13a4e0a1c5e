using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Hazards;

/// <summary>What the hazards did in a run: arrows fired, crates blown up, meteors dropped.</summary>
public sealed record HazardCounts(int Arrows = 0, int Crates = 0, int Meteors = 0)
{
    /// <summary>The counts of the scene as it stands, since the last reset.</summary>
    public static HazardCounts Of(Scene scene)
    {
        int crates = 0;
        var list = new List<TNTScript>();
        TNTScript.InScene(scene, list);
        foreach (var c in list) if (c.Blown) crates++;
        return new HazardCounts(ArrowManager.Instance?.Fired ?? 0, crates, MeteorScript.Instance?.Dropped ?? 0);
    }
}
