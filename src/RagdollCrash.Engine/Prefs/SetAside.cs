using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

/// <summary>What was found in the way of a data file, and what became of it (a line for the log).</summary>
public sealed record SetAside(string Path, string? MovedTo, string Message)
{
    /// <summary>It could not be moved: the path must not be opened.</summary>
    public bool StillInTheWay => MovedTo is null;

    public void Log()
    {
        if (StillInTheWay) Debug.LogError(Message);
        else Debug.LogWarning(Message);
    }
}
