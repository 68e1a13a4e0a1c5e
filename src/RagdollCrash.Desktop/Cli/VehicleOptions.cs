using System.CommandLine;
using System.CommandLine.Parsing;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Desktop;

/// <summary>The command line's vehicle choice: <c>--vehicle NAME</c> (a shop name or NONE, in any letter
/// case) and, for <c>simulate</c>, <c>--seat-pose K</c>. Both are checked before anything runs.</summary>
internal static class VehicleOptions
{
    /// <summary>
    /// Names containing a space are shown in quotes, so they can be copied to a shell as one
    /// argument.
    /// </summary>
    static string Known => $"{GameSceneBuilder.NoVehicle}, {string.Join(", ", VehiclesManager.Names.Select(n => n.Contains(' ') ? $"\"{n}\"" : n))}";

    public static Option<string?> Vehicle()
    {
        var o = new Option<string?>("--vehicle") { Description = "Ride this vehicle (a name from the shop in any letter case, or NONE for on foot)", HelpName = "NAME" };
        // The rest of the game looks vehicles up by their exact names, so the option hands on the shop's spelling.
        o.CustomParser = r =>
        {
            var typed = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            var name = Canonical(typed);
            if (name is null) r.AddError($"Unknown vehicle '{typed}': the vehicles are {Known}.");
            else if (name != GameSceneBuilder.NoVehicle && VehicleCatalogue.Shipped.Count == 0) r.AddError("The vehicle files could not be read; only NONE is possible.");
            return name;
        };
        return o;
    }

    /// <summary>The shop's spelling of a name typed in any letter case (NONE included), or null.</summary>
    internal static string? Canonical(string typed)
    {
        if (string.Equals(typed, GameSceneBuilder.NoVehicle, StringComparison.OrdinalIgnoreCase)) return GameSceneBuilder.NoVehicle;
        foreach (var name in VehiclesManager.Names)
            if (string.Equals(typed, name, StringComparison.OrdinalIgnoreCase)) return name;
        return null;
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
