using System.Numerics;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// The one table from hazard record to the builder that places it. A new hazard kind adds its record,
/// one row here and its component (which carries its own reset).
/// </summary>
public static class HazardBuilders
{
    static readonly Dictionary<Type, Func<Scene, GameObject, HazardData, GameObject>> builders = new()
    {
        [typeof(ArrowsHazard)] = (scene, root, h) => ArrowManager.Build(scene, root, (ArrowsHazard)h),
        [typeof(CrateHazard)] = (scene, root, h) => TNTScript.Build(scene, root, (CrateHazard)h),
        [typeof(MeteorsHazard)] = (scene, root, h) => MeteorScript.Build(scene, root, (MeteorsHazard)h),
        [typeof(SawHazard)] = (scene, root, h) => SawScripts.Build(scene, root, (SawHazard)h),
    };

    /// <summary>Places every usable hazard of the map under <paramref name="root"/>; a record that cannot
    /// be built is left out with a log line naming it, and the rest of the map still plays.</summary>
    public static void Place(Scene scene, GameObject root, MapData map)
    {
        for (int i = 0; i < map.hazards.Count; i++)
        {
            var h = map.hazards[i];
            string? problem = h is null ? "empty record" : h.Problem();
            if (problem is null && !builders.ContainsKey(h!.GetType())) problem = "no builder for " + h.GetType().Name;
            if (problem is not null)
            {
                Debug.LogWarning($"map {map.number}: hazards[{i}]: {problem}; left out");
                continue;
            }
            builders[h!.GetType()](scene, root, h).name += " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    internal static Vector2 V(float[] p) => new(p[0], p[1]);
}
