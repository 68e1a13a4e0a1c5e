using System.Numerics;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// The one table from hazard record to the builder that places it, with the names of the figures the
/// kind adds to a run's result. A new hazard kind adds its record, one row here and its component (which
/// carries its own reset and its own figures, as a <see cref="Run.IRunParticipant"/>).
/// </summary>
public static class HazardBuilders
{
    static readonly Row[] rows =
    [
        Kind<ArrowsHazard>(ArrowManager.Build, ArrowManager.Figure),
        Kind<CrateHazard>(TNTScript.Build, TNTScript.Figure),
        Kind<MeteorsHazard>(MeteorScript.Build, MeteorScript.Figure),
        Kind<SawHazard>(SawScripts.Build),
        Kind<SpringHazard>(SpringPad.Build, SpringPad.Figure),
    ];

    sealed record Row(Type Record, Func<Scene, GameObject, HazardData, GameObject> Build, string[] Figures);

    static Row Kind<T>(Func<Scene, GameObject, T, GameObject> build, params string[] figures) where T : HazardData =>
        new(typeof(T), (scene, root, h) => build(scene, root, (T)h), figures);

    static readonly Dictionary<Type, Row> builders = rows.ToDictionary(r => r.Record);

    /// <summary>The names of every figure of a run's hazards, in the order the result lists them.</summary>
    public static readonly IReadOnlyList<string> Figures = [.. rows.SelectMany(r => r.Figures)];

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
            builders[h!.GetType()].Build(scene, root, h).name += " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    internal static Vector2 V(float[] p) => new(p[0], p[1]);
}
