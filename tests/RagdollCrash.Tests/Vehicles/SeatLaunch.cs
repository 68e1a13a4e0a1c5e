using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>A vehicle launched from one seat pose; <see cref="Over"/> once the run has ended.</summary>
sealed class SeatLaunch(GameHost host, VehiclesMovement vehicle)
{
    public GameHost Host { get; } = host;
    public VehiclesMovement Vehicle { get; } = vehicle;
    public PlayerMovement Rider { get; } = vehicle.playerMovenent;
    public bool Over { get; set; }
}
