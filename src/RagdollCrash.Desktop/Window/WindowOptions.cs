using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RagdollCrash.Desktop.Audio;
using RagdollCrash.Desktop.Diagnostics;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

/// <summary>What the window is asked to do.</summary>
internal sealed record WindowOptions
{
    /// <summary>The size asked for on the command line or in the user's configuration; null opens the
    /// window as the settings remember it.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>Folder for F12 screenshots.</summary>
    public required string DataDir { get; init; }
    /// <summary>With a path: play <see cref="Frames"/> frames without input, save the last one there, quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 90;
    /// <summary>In screenshot mode: launch from this pose with this power ratio after a short wait.</summary>
    public float? LaunchRatio { get; init; }
    public int LaunchPose { get; init; }
    /// <summary>The log's set-up, run while the window opens; null when the log could not be opened.</summary>
    public Beside<Cli.Logging?>? Log { get; init; }
    /// <summary>The checks run while the window opens: the window is shown, and the game built, only once
    /// they have passed. Their recorder, when a file was asked for, records the player's input frame by frame.</summary>
    public Beside<Cli.StartChecks>? Checks { get; init; }
    public int Seed { get; init; } = 1;
    public string FirstScene { get; init; } = "";
    public int Map { get; init; }
    /// <summary>The start-up so far; the window adds its own steps and logs the whole at the first frame.</summary>
    public Diagnostics.StartupTimes? Startup { get; init; }
}
