using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game;

/// <summary>How a game host is made: seed, data folder, audio, screen size.</summary>
public sealed record GameOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder of the saved progress; null keeps progress in memory only (tests, simulations).</summary>
    public string? DataDir { get; init; }
    public IAudioPlayer? Audio { get; init; }
    public Vector2 ScreenSize { get; init; } = Canvas.ReferenceSize;
    /// <summary>The scene opened first.</summary>
    public string FirstScene { get; init; } = GameScenes.Game;
    /// <summary>The vehicle the game scene starts on, by its catalogue name; null or "NONE" is on foot.</summary>
    public string? Vehicle { get; init; }
    /// <summary>The load number of the first scene (see <see cref="Engine.GameHostOptions.FirstSceneNumber"/>).</summary>
    public int FirstSceneNumber { get; init; }
    /// <summary>Where the game clock starts (see <see cref="Engine.GameHostOptions.ClockStart"/>).</summary>
    public Engine.Time.ClockReading? ClockStart { get; init; }
    /// <summary>The seat pose the game scene's vehicle starts in (with <see cref="Vehicle"/>).</summary>
    public int SeatPose { get; init; }
    /// <summary>The saved progress to start from when there is no <see cref="DataDir"/> (a replay starts
    /// from the progress its session started from); null starts from none.</summary>
    public Engine.Prefs.PreferenceValues? Progress { get; init; }
    /// <summary>The settings to play with when there is no <see cref="DataDir"/> (with one, its own are read).</summary>
    public Settings.PlayerSettings? Settings { get; init; }
    /// <summary>The map played in the game scene.</summary>
    public int Map { get; init; }
    /// <summary>The level file the editor opens first (with <see cref="FirstScene"/> the editor); a missing
    /// file is a new level saved there.</summary>
    public string? EditFile { get; init; }
    /// <summary>The start screen opens with its LEVELS panel showing.</summary>
    public bool OpenLevels { get; init; }
    /// <summary>A player's level played in the game scene in place of <see cref="Map"/>; null plays the map.</summary>
    public Level.UserLevel? Level { get; init; }
    /// <summary>Starts the objects of each scene in reverse order (checks that no manager depends on
    /// being made before another).</summary>
    public bool ReverseStartOrder { get; init; }
    /// <summary>The calendar (the machine's clock when not given).</summary>
    public Engine.Time.IWallClock? WallClock { get; init; }
    /// <summary>What carries web requests (none: offline).</summary>
    public Engine.Web.IWebTransport? Web { get; init; }
    /// <summary>The browser and clipboard (headless when not given).</summary>
    public Engine.Services.IDesktopShell? Shell { get; init; }
    /// <summary>The game's log; one that writes to the process's logger when not given.</summary>
    public Engine.Logging.GameLog? Log { get; init; }
    /// <summary>The backend's address in place of the settings file's ("" plays offline); null keeps the file's.</summary>
    public string? Server { get; init; }
    /// <summary>The device the prompts on screen name until the player presses something.</summary>
    public Engine.Input.Controls.InputDevice Prompts { get; init; }
    /// <summary>How hard the physics steps work (the engine's default when not given).</summary>
    public Engine.Physics.PhysicsSettings? Physics { get; init; }
}
