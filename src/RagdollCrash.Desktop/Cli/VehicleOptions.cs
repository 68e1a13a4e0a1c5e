/*
 * Declares and validates the vehicle and seat pose options. The name is checked by the option's
 * own validator; CheckSeatPose must be added to a command as a validator, because it needs both
 * values.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using RagdollCrash.Game.Content;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Desktop;

/// <summary>The command line's vehicle choice: <c>--vehicle NAME</c> (spelt as the catalogue spells it,
/// or NONE) and, for <c>simulate</c>, <c>--seat-pose K</c>. Both are checked before anything runs.</summary>
internal static class VehicleOptions
{
    /// <summary>
    /// Names containing a space are shown in quotes, so they can be copied to a shell as one
    /// argument.
    /// </summary>
    static string Known => $"{GameSceneBuilder.NoVehicle}, {string.Join(", ", VehiclesManager.Names.Select(n => n.Contains(' ') ? $"\"{n}\"" : n))}";

    public static Option<string?> Vehicle()
    {
        var o = new Option<string?>("--vehicle") { Description = "Ride this vehicle (as the shop spells it, or NONE for on foot)", HelpName = "NAME" };
        o.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is null || name == GameSceneBuilder.NoVehicle) return;
            // The match is exact, including case.
            if (Array.IndexOf(VehiclesManager.Names, name) < 0) r.AddError($"Unknown vehicle '{name}': the vehicles are {Known}.");
            else if (VehicleCatalogue.Shipped.Count == 0) r.AddError("The vehicle files could not be read; only NONE is possible.");
        });
        return o;
    }

    public static Option<int> SeatPose() =>
        new("--seat-pose") { Description = "With --vehicle: the seat pose (0 is the first)", DefaultValueFactory = _ => 0, HelpName = "K" };

    /// <summary>Checks the seat pose against the chosen vehicle's poses.</summary>
    public static void CheckSeatPose(CommandResult r, Option<string?> vehicle, Option<int> seatPose)
    {
        var seat = r.GetResult(seatPose);
        // Implicit means the 0 came from the default, so a run without --seat-pose is not told to
        // add --vehicle.
        if (seat is null || seat.Implicit) return;
        int k = r.GetValue(seatPose);
        string? name = r.GetValue(vehicle);
        if (name is null || name == GameSceneBuilder.NoVehicle)
        {
            r.AddError("--seat-pose needs --vehicle.");
            return;
        }
        int index = Array.IndexOf(VehiclesManager.Names, name);
        // The vehicle's own validator reports both cases; returning here avoids a second error and
        // an invalid index below.
        if (index < 0 || VehicleCatalogue.Shipped.Count == 0) return;
        // The index comes from Names, so Shipped must keep the same order. With four seat poses, 0
        // to 3 pass.
        int seats = VehicleCatalogue.Shipped[index].seats.Count;
        if (k < 0 || k >= seats) r.AddError($"Unknown seat pose {k}: the {name} has seat poses 0 to {seats - 1}.");
    }
}
