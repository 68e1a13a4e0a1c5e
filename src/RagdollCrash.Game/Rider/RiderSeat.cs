namespace RagdollCrash.Game.Rider;

/// <summary>How a rider sits on a vehicle: whether its hands hold on, how hard they hold, and its own
/// eject force (0 uses the game's default).</summary>
public sealed record RiderSeat(bool HoldsOn, float HandBreakForce, float EjectForce = 0f);
