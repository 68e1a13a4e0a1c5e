using System.Diagnostics;
using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using SceneT = RagdollCrash.Engine.Scene.Scene;

namespace RagdollCrash.Engine;

/// <summary>Options of a host: the random seed of its scenes, audio, screen size.</summary>
public sealed record GameHostOptions
{
    public int Seed { get; init; } = 1;
    public IAudioPlayer? Audio { get; init; }
    public Vector2 ScreenSize { get; init; } = Canvas.ReferenceSize;
    /// <summary>Runs the on-creation and before-first-frame moments of each batch in reverse order, to
    /// show that nothing depends on the order in which a scene builder creates its objects.</summary>
    public bool ReverseStartOrder { get; init; }
    /// <summary>The calendar; the machine's clock when not given.</summary>
    public IWallClock? WallClock { get; init; }
    /// <summary>What carries web requests; offline (every request fails at once) when not given.</summary>
    public Web.IWebTransport? Web { get; init; }
    /// <summary>The browser and clipboard; <see cref="Services.HeadlessShell"/> when not given.</summary>
    public Services.IDesktopShell? Shell { get; init; }
    /// <summary>Iterations and continuous collision of the physics steps; <see cref="Physics.PhysicsSettings.ForNewRuns"/> when not given.</summary>
    public Physics.PhysicsSettings? Physics { get; init; }
    /// <summary>The load number of the first scene (each load's random numbers follow from the seed and
    /// its number): a replay of a recording that began at a later load starts at that number.</summary>
    public int FirstSceneNumber { get; init; }
    /// <summary>Where the clock starts; at zero when not given.</summary>
    public Time.ClockReading? ClockStart { get; init; }
    /// <summary>The game's log; one that writes to the process's logger (<see cref="Logging.Debug.Logger"/>)
    /// when not given.</summary>
    public Logging.GameLog? Log { get; init; }
}
