/*
 * Checks how the command line treats --vehicle and --seat-pose, by running the program in this
 * process through InProcessProgram.RunIn with a temporary folder for each case. Refusals are
 * judged by exit code, message and the absence of saves, accepted names by the JSON figures of a
 * `simulate` run. Those runs use power 0, and their figures show no part of the vehicle counted
 * and the rider still in place.
 */
using System.Text.Json;
using RagdollCrash.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Desktop;

/// <summary>The command line's vehicle choice: checked before anything runs, reported in the figures.</summary>
[Collection(ProcessWide.Name)]
public sealed class VehicleCommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-cli-").FullName;

    public void Dispose()
    {
        // Failing to delete the folder is ignored when it is an IOException, so it cannot hide the
        // result of the test.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    (int Code, string Out, string Err) Run(params string[] args) => InProcessProgram.RunIn(dir, args);

    /// <summary>
    /// The first value of a row is the expected start of the message; the rest are gathered into
    /// args. SHOPCART is refused although "Shop Cart" is accepted further down: letter case is
    /// forgiven, a missing space is not. Seat pose 4 lies one past the last valid one and -1 one
    /// before the first. The final row has no `simulate`, so the check covers the plain launch as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("Unknown vehicle 'Jeeps'", "simulate", "--pose", "0", "--power", "1", "--vehicle", "Jeeps")]
    [InlineData("Unknown vehicle 'SHOPCART'", "simulate", "--pose", "0", "--power", "1", "--vehicle", "SHOPCART")]
    [InlineData("Unknown seat pose 4: the SHOP CART has seat poses 0 to 3", "simulate", "--pose", "0", "--power", "1", "--vehicle", "SHOP CART", "--seat-pose", "4")]
    [InlineData("Unknown seat pose -1", "simulate", "--pose", "0", "--power", "1", "--vehicle", "CHAIR", "--seat-pose", "-1")]
    [InlineData("--seat-pose needs --vehicle", "simulate", "--pose", "0", "--power", "1", "--seat-pose", "1")]
    [InlineData("Unknown vehicle 'TRUCKS'", "--vehicle", "TRUCKS")]
    public void A_bad_vehicle_or_seat_pose_is_refused_with_code_2_before_anything_runs(string expected, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(App.BadArguments, code);
        // Only the start is compared, so the message may go on, for instance with the valid names.
        Assert.StartsWith($"ragdollcrash: {expected}", stderr);
        Assert.Equal("", stdout);
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json")), "a refused command touched the saves");
    }

    // A player types the shop's names however they like; the game itself still looks them up exactly.
    [Theory]
    [InlineData("jeep", "JEEP")]
    [InlineData("BULLDOZERS", "Bulldozers")]
    [InlineData("Shop Cart", "SHOP CART")]
    [InlineData("none", "NONE")]
    public void A_vehicle_name_is_taken_in_any_letter_case(string typed, string vehicle)
    {
        // Standard error is used as the assertion message below, so a refused name shows its
        // reason in the test report.
        var (code, stdout, stderr) = Run("simulate", "--pose", "0", "--power", "0", "--json", "--vehicle", typed);
        Assert.True(code == 0, stderr);
        // The figures carry the game's own spelling, not what was typed. "BULLDOZERS" must come
        // back as "Bulldozers", so turning the input into capitals would not be enough.
        Assert.Equal(vehicle, JsonDocument.Parse(stdout).RootElement.GetProperty("vehicle").GetString());
    }

    [Theory]
    [InlineData("SHOP CART", "3", 5)]
    [InlineData("NONE", "0", 0)]
    public void The_figures_name_the_vehicle_its_seat_pose_and_its_parts(string vehicle, string seat, int parts)
    {
        // The NONE row passes no --seat-pose, so the 0 it expects is what the figures report when
        // none is given.
        var args = vehicle == "NONE"
            ? new[] { "simulate", "--pose", "0", "--power", "0", "--json", "--vehicle", vehicle }
            : new[] { "simulate", "--pose", "0", "--power", "0", "--json", "--vehicle", vehicle, "--seat-pose", seat };
        var (code, stdout, stderr) = Run(args);
        Assert.True(code == 0, stderr);
        var json = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal(vehicle, json.GetProperty("vehicle").GetString());
        Assert.Equal(int.Parse(seat, System.Globalization.CultureInfo.InvariantCulture), json.GetProperty("seatPose").GetInt32());
        // The total counts the parts the vehicle has, 5 for the SHOP CART and 0 for NONE, while
        // vehicleParts stays 0 for both in a run at power 0.
        Assert.Equal(parts, json.GetProperty("vehiclePartsTotal").GetInt32());
        Assert.Equal(0, json.GetProperty("vehicleParts").GetInt32());
        Assert.False(json.GetProperty("riderOut").GetBoolean());
    }
}
