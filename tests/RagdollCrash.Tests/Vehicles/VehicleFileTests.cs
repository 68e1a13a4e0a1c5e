/*
 * Reads the vehicle files embedded in the game's assembly, first as the loader delivers them and
 * then with one deliberate error each. For the errors, Shipped returns a file's raw text, the
 * theory swaps one snippet in it, and Parse must throw a VehicleFormatException that names the
 * file, the field and the reason.
 */
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>The shipped vehicle files, and what a broken one is told.</summary>
public sealed class VehicleFileTests
{
    [Fact]
    public void The_eleven_shipped_vehicles_load_in_catalogue_order()
    {
        var all = VehicleLoader.LoadAll();
        // Compares in order, not just as a set, because a vehicle's index is its position in this
        // list.
        Assert.Equal(VehiclesManager.Names, all.Select(v => v.name));
        Assert.All(all, v => Assert.True(v.seats.Count >= 2 && v.parts.Count >= 3, v.name));
        Assert.True(all[0].seats.Count >= 4, "the shop cart needs a fourth seat pose, holding its handle");
        Assert.True(all[VehiclesManager._GetIndex("CHAIR")].isChair);
    }

    /// <summary>
    /// The index counts through the sorted resource names, not the catalogue. The theory below
    /// needs 0 to be the shop cart, since its snippets are taken from that file.
    /// </summary>
    static string Shipped(int index)
    {
        var asm = typeof(VehicleLoader).Assembly;
        var res = asm.GetManifestResourceNames().Where(n => n.StartsWith("content/vehicles/", StringComparison.Ordinal)).Order().ElementAt(index);
        using var r = new StreamReader(asm.GetManifestResourceStream(res)!);
        return r.ReadToEnd();
    }

    [Theory]
    [InlineData("\"name\": \"SHOP CART\"", "\"name\": \"Shop Cart\"", "name: 'Shop Cart' is not a catalogue name")]
    [InlineData("\"index\": 0", "\"index\": 3", "index: \"SHOP CART\" has catalogue index 0, not 3")]
    [InlineData("\"duration\": 3", "\"duration\": -1", "duration: must be a number above 0")]
    [InlineData("\"durationCurve\": 0.5", "\"durationCurve\": -1", "durationCurve: must be 0 or more")]
    [InlineData("\"kind\": \"box\"", "\"kind\": \"star\"", "chassis[0].kind: 'star' is none of box, circle, capsule, polygon")]
    [InlineData("\"contactPart\": \"handle\"", "\"contactPart\": \"wing\"", "contactPart: 'wing' is not a fixed part")]
    [InlineData("\"pose\": \"SITTING\"", "\"pose\": \"FLYING\"", "seats[0].pose: unknown seat pose 'FLYING'")]
    [InlineData("\"pose\": \"SITTING\"", "\"pose\": \"SITTING\", \"handBreakForce\": -5", "seats[0].handBreakForce: must be 0 (the vehicle's) or more")]
    [InlineData("\"pose\": \"SITTING\"", "\"pose\": \"SITTING\", \"motorTorque\": -1", "seats[0].motorTorque: must be 0 (the vehicle's) or more")]
    [InlineData("\"seatLine\": [", "\"seatLine\": [[0, 1], ", "seatLine: needs exactly two points, has 3")]
    [InlineData("\"duration\": 3", "\"duration\": \"long\"", "duration: must be a number")]
    [InlineData("{", "{{", "not valid JSON")]
    public void A_broken_file_names_the_file_the_field_and_why(string find, string replace, string expected)
    {
        var text = Shipped(0);
        // Fails plainly if the shipped file no longer holds the snippet; IndexOf would otherwise
        // return -1 and the slicing would throw.
        Assert.Contains(find, text);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        // Only the first occurrence is replaced, which is why the expected messages point at
        // chassis[0] and seats[0]. For seatLine one point is put in front of the two already
        // there, hence "has 3".
        var broken = text[..at] + replace + text[(at + find.Length)..];
        var e = Assert.Throws<VehicleFormatException>(() => VehicleLoader.Parse(broken, "cart.json"));
        // The file name is only a label handed to Parse, yet it must lead the message so that a
        // reader knows which file to open.
        Assert.StartsWith("cart.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
