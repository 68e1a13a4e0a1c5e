using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Hazards;

namespace RagdollCrash.Game.Run;

/// <summary>
/// Anything of the level that takes part in a run: the reset of a run (the end of one, the start of
/// the next) reaches it through the scene, and it adds its own figures to the run's result. A component
/// of a new hazard or effect implements this and needs no line in the reset or in the result.
/// </summary>
public interface IRunParticipant
{
    /// <summary>Back to how the level stood before the first launch: everything this participant set
    /// going in the run ended, its counts at zero.</summary>
    void OnRunReset();

    /// <summary>Participants with a lower turn are reset first; equal turns go in scene order. Only the
    /// hazards whose order the reset has always kept need one.</summary>
    int ResetTurn => 0;

    /// <summary>Adds what this participant did since the last reset to <paramref name="figures"/>.</summary>
    void AddFigures(HazardCounts figures)
    {
    }
}

/// <summary>Finding and resetting the participants of a scene's run.</summary>
public static class RunParticipants
{
    /// <summary>Every live participant of the scene, active or not, into <paramref name="into"/> (cleared
    /// first), in reset order.</summary>
    public static void InScene(Scene scene, List<IRunParticipant> into)
    {
        into.Clear();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(into);
        // Insertion sort: stable, so equal turns keep scene order, and no comparer to allocate.
        for (int i = 1; i < into.Count; i++)
        {
            var p = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].ResetTurn > p.ResetTurn)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = p;
        }
    }

    /// <summary>The reset of a run for every participant of the scene.</summary>
    public static void Reset(Scene scene, List<IRunParticipant> scratch)
    {
        InScene(scene, scratch);
        foreach (var p in scratch) p.OnRunReset();
        scratch.Clear();
    }
}
