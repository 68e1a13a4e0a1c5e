using System.Globalization;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// The replays the data folder keeps: the last run (<see cref="RunRecorder.FileName"/>) and the best run
/// of each map (<c>best-N.rec</c>). They are recordings, compressed to a few KB each, written as the progress is
/// (whole, replaced atomically); one that cannot be read is moved aside with a log line.
/// </summary>
public static class ReplayFiles
{
    public static string LastPath(string dir) => Path.Combine(dir, RunRecorder.FileName);

    public static string BestPath(string dir, int map) => Path.Combine(dir, "best-" + map.ToString(CultureInfo.InvariantCulture) + ".rec");

    /// <summary>Whether the map has a best run to watch.</summary>
    public static bool HasBest(string? dir, int map) => dir is not null && File.Exists(BestPath(dir, map)) && DataFile.NotAFile(BestPath(dir, map)) is null;

    /// <summary>Whether a run of <paramref name="total"/> is the map's best run, its best score being
    /// <paramref name="best"/> (a new best, or equal to it): the run kept to watch and the run sent to be ranked.</summary>
    public static bool IsBest(int total, int best) => total > 0 && total >= best;

    /// <summary>Keeps <paramref name="run"/> as the map's best run when its total is the map's best score
    /// (a new best, or equal to it); false when it is not, or could not be written (logged).</summary>
    public static bool KeepBest(string dir, InputRecording run, int map, int total, int best)
    {
        if (!IsBest(total, best)) return false;
        string path = BestPath(dir, map);
        try
        {
            run.Save(path, compressed: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"replay: the best run of map {map} was not saved to {path} ({e.Message})");
            return false;
        }
    }

    /// <summary>Reads a replay file of the data folder. One that is not a recording this game can read is
    /// moved aside (logged) and null comes back with the reason to show; the game goes on either way.</summary>
    public static InputRecording? Load(string path, out string? problem)
    {
        problem = null;
        try { return InputRecording.Load(path); }
        catch (RecordingFormatException e)
        {
            string? aside = null;
            try
            {
                if (DataFile.Exists(path)) aside = DataFile.MoveAside(path);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"replay: {path} could not be moved aside ({m.Message})");
            }
            Debug.LogWarning($"replay: {e.Message}; {(aside is null ? "left where it is" : "moved it to " + aside)}");
            // The path and the reason are in the log; the screen says what happened in a line.
            problem = aside is null ? "This replay file could not be read (details in the log)" : "This replay file could not be read; it was set aside (details in the log)";
            return null;
        }
    }
}
