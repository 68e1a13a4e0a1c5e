/*
 * Turns the embedded vehicle JSON into checked VehicleData for the catalogue and VehicleTemplate.
 * LoadAll parses each file, sorts the results and matches them one to one against
 * VehiclesManager.Names. Parse deserialises one text and hands it to Validate, which throws a
 * VehicleFormatException naming file and field at the first broken rule. VehicleCatalogue catches
 * that exception and falls back to an empty list, so one bad file disables all vehicles.
 * VehicleTemplate divides by areas and wheel counts and indexes points without checking, so
 * loosening a rule here can break building there.
 */
using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Vehicles;

/// <summary>Reads and checks the vehicle files shipped inside the game.</summary>
public static class VehicleLoader
{
    /// <summary>Every embedded vehicle, in catalogue order; each must hold its catalogue index.</summary>
    public static IReadOnlyList<VehicleData> LoadAll()
    {
        var list = EmbeddedFiles.Read(typeof(VehicleLoader).Assembly, "content/vehicles/").ConvertAll(f => Parse(f.Text, f.File));
        // Validate has already tied each index to a catalogue name, so after sorting, position and
        // index must agree. A second file with index 3 pushes the list to 0, 1, 2, 3, 3 and stops
        // the loop at index 4.
        list.Sort((a, b) => a.index.CompareTo(b.index));
        for (int i = 0; i < VehiclesManager.Names.Length; i++)
            if (i >= list.Count || list[i].index != i)
                throw new VehicleFormatException($"content/vehicles: no vehicle file for index {i} (\"{VehiclesManager.Names[i]}\")");
        // Reached only when the loop found all indices in place, so this catches surplus entries
        // at the end, such as two files for the last name.
        if (list.Count != VehiclesManager.Names.Length)
            throw new VehicleFormatException($"content/vehicles: {list.Count} vehicle files for {VehiclesManager.Names.Length} catalogue names");
        return list;
    }

    public static VehicleData Parse(string json, string file)
    {
        // The factory makes read errors surface as VehicleFormatException, the type
        // VehicleCatalogue catches.
        var v = DataReader.Read(json, file, VehicleJsonContext.Default.VehicleData, m => new VehicleFormatException(m));
        Validate(v, file);
        return v;
    }

    static void Validate(VehicleData v, string file)
    {
        // Fail never returns, so later lines may rely on what earlier ones established. The
        // helpers receive it as a delegate and depend on the same behaviour.
        void Fail(string field, string why) => throw DataReader.Fail(file, field, why, s => new VehicleFormatException(s));
        // The match is exact and case-sensitive; "BED" gives 3, so its file must also say index 3.
        int known = Array.IndexOf(VehiclesManager.Names, v.name);
        if (known < 0) Fail("name", $"'{v.name}' is not a catalogue name ({string.Join(", ", VehiclesManager.Names)})");
        if (v.index != known) Fail("index", $"\"{v.name}\" has catalogue index {known}, not {v.index}");
        if (v.price < 0) Fail("price", "must be 0 or more coins");
        Colour(v.color, "color", Fail);
        Colour(v.trim, "trim", Fail);
        Positive(v.mass, "mass", Fail);
        Positive(v.duration, "duration", Fail);
        NotNegative(v.speedCurve, "speedCurve", Fail);
        NotNegative(v.durationCurve, "durationCurve", Fail);
        // Either sign is accepted, since the sign sets the rolling direction.
        if (!float.IsFinite(v.speedMotor) || v.speedMotor == 0f) Fail("speedMotor", "must be a non-zero number");
        Positive(v.handBreakForce, "handBreakForce", Fail);
        // NaN fails every comparison, so the negated form rejects it where a plain "less than 0"
        // would let it through; IsFinite then rejects infinity.
        if (!(v.ejectForce >= 0f) || !float.IsFinite(v.ejectForce)) Fail("ejectForce", "must be 0 or more");
        if (v.chassis.Count == 0) Fail("chassis", "needs at least one shape");
        // VehicleTemplate spreads the chassis mass over the solid area, which would be zero
        // without a solid shape.
        if (!v.chassis.Exists(s => s.solid)) Fail("chassis", "needs at least one solid shape");
        for (int i = 0; i < v.chassis.Count; i++) Shape(v.chassis[i], $"chassis[{i}]", Fail);

        var names = new HashSet<string>();
        int wheels = 0;
        for (int i = 0; i < v.parts.Count; i++)
        {
            var p = v.parts[i];
            string f = $"parts[{i}]";
            if (string.IsNullOrWhiteSpace(p.name)) Fail($"{f}.name", "missing");
            // contactPart refers to a part by name, so a repeated name would be ambiguous.
            if (!names.Add(p.name)) Fail($"{f}.name", $"'{p.name}' is used twice");
            Positive(p.mass, $"{f}.mass", Fail);
            Positive(p.breakForce, $"{f}.breakForce", Fail);
            switch (p)
            {
                case WheelPartData w:
                    wheels++;
                    Point(w.at, $"{f}.at", Fail);
                    Positive(w.radius, $"{f}.radius", Fail);
                    if (!(w.frequency >= 0f)) Fail($"{f}.frequency", "must be 0 or more");
                    if (!(w.damping >= 0f)) Fail($"{f}.damping", "must be 0 or more");
                    if (w.spokes is < 0 or > 8) Fail($"{f}.spokes", "must be 0 to 8");
                    break;
                case FixedPartData fp:
                    // The solid area also divides the part's mass and its centre, as for the
                    // chassis.
                    if (fp.shapes.Count == 0 || !fp.shapes.Exists(s => s.solid)) Fail($"{f}.shapes", "needs at least one solid shape");
                    for (int k = 0; k < fp.shapes.Count; k++) Shape(fp.shapes[k], $"{f}.shapes[{k}]", Fail);
                    break;
            }
        }
        if (wheels == 0) Fail("parts", "needs at least one wheel");
        if (!v.parts.Exists(p => p is WheelPartData { driven: true })) Fail("parts", "needs at least one driven wheel");
        if (v.parts.Count < 3) Fail("parts", $"needs at least three breakable parts, has {v.parts.Count}");

        // The pattern fails for a wheel and equally for null, when no part has that name.
        if (v.contactPart is not null && v.parts.Find(p => p.name == v.contactPart) is not FixedPartData)
            Fail("contactPart", $"'{v.contactPart}' is not a fixed part of this vehicle");
        if (v.isChair && v.contactPart is null) Fail("contactPart", "the chair's rider holds a second body: name it");
        // Index 0 needs four poses, so seat pose 3 exists there, and the check on more than three
        // seats then makes contactPart compulsory for it.
        int minSeats = v.index == 0 ? 4 : 2;
        if (v.seats.Count < minSeats) Fail("seats", $"needs at least {minSeats} seat poses, has {v.seats.Count}");
        if (v.seats.Count > 3 && v.contactPart is null) Fail("contactPart", "seat pose 3 holds a second body: name it");
        for (int i = 0; i < v.seats.Count; i++)
        {
            if (SeatPoses.Find(v.seats[i].pose) is null) Fail($"seats[{i}].pose", $"unknown seat pose '{v.seats[i].pose}'");
            Point(v.seats[i].at, $"seats[{i}].at", Fail);
            if (!(v.seats[i].handBreakForce >= 0f) || !float.IsFinite(v.seats[i].handBreakForce)) Fail($"seats[{i}].handBreakForce", "must be 0 (the vehicle's) or more");
            if (!(v.seats[i].motorTorque >= 0f) || !float.IsFinite(v.seats[i].motorTorque)) Fail($"seats[{i}].motorTorque", "must be 0 (the vehicle's) or more");
            // A rider touching the ground holds the vehicle back like a brake.
            var pose = SeatPoses.Find(v.seats[i].pose)!;
            // Mirrors how VehicleTemplate applies the turn, so keep the two in step. The with
            // expression copies the pose, leaving the shared one unchanged.
            if (v.seats[i].turn != 0f) pose = pose with { RootRotation = pose.RootRotation + v.seats[i].turn };
            // Seat height minus the figure's root height: a seat at 0.90 with a root height of
            // 0.70 leaves 0.20 and passes, while 0.80 leaves 0.10 and fails. The default rider
            // tuning is used for the measurement.
            float lowest = v.seats[i].at[1] - new RiderTemplate(RiderTuning.Default, pose, GameSceneBuilder.BodyColours()).RootHeight;
            if (lowest < MinRiderClearance) Fail($"seats[{i}].at", $"the rider's lowest point is {lowest:0.00} m above the ground; it needs {MinRiderClearance} m");
        }
        Pair(v.eject, "eject", Fail);
        Pair(v.seatLine, "seatLine", Fail);
    }

    /// <summary>Metres between a seated rider's lowest point and the ground under the wheels.</summary>
    public const float MinRiderClearance = 0.15f;

    /// <summary>
    /// The count comes first because the following lines index both points. Equal points are
    /// refused because they would give the eject push no direction.
    /// </summary>
    static void Pair(List<float[]> pts, string field, Action<string, string> fail)
    {
        if (pts.Count != 2) fail(field, $"needs exactly two points, has {pts.Count}");
        Point(pts[0], $"{field}[0]", fail);
        Point(pts[1], $"{field}[1]", fail);
        if (pts[0][0] == pts[1][0] && pts[0][1] == pts[1][1]) fail(field, "the two points must differ");
    }

    /// <summary>
    /// Checks only the fields its kind uses; a radius on a box, for instance, is ignored.
    /// </summary>
    static void Shape(ShapeData s, string field, Action<string, string> fail)
    {
        if (s.paint is not ("body" or "trim"))
        {
            // Anything but the two keywords must parse as a colour; the result is dropped, and the
            // parse error is reported under the paint field.
            try { Color32.Hex(s.paint); }
            catch (FormatException e) { fail($"{field}.paint", e.Message); }
        }
        switch (s.kind)
        {
            case "box":
                Point(s.center, $"{field}.center", fail);
                if (s.size is not { Length: 2 } || !(s.size[0] > 0 && s.size[1] > 0)) fail($"{field}.size", "must be a positive [w, h]");
                break;
            case "circle":
                Point(s.center, $"{field}.center", fail);
                Positive(s.radius, $"{field}.radius", fail);
                break;
            case "capsule":
                // An omitted end becomes an empty array, so Point has something to report on
                // instead of null.
                Point(s.from ?? [], $"{field}.from", fail);
                Point(s.to ?? [], $"{field}.to", fail);
                Positive(s.radius, $"{field}.radius", fail);
                break;
            case "polygon":
                if (s.points.Count is < 3 or > 8) fail($"{field}.points", $"needs 3 to 8 points, has {s.points.Count}");
                for (int k = 0; k < s.points.Count; k++) Point(s.points[k], $"{field}.points[{k}]", fail);
                // Concave outlines are allowed for shapes that are only drawn. The points are
                // checked first, so IsConvex works on verified ones.
                if (s.solid && !Level.Polygons.IsConvex(s.points)) fail($"{field}.points", "a solid polygon must be convex");
                break;
            default:
                fail($"{field}.kind", $"'{s.kind}' is none of box, circle, capsule, polygon");
                break;
        }
    }

    /// <summary>
    /// Parses only to test the text; VehicleTemplate parses the same string again when building.
    /// </summary>
    static void Colour(string value, string field, Action<string, string> fail)
    {
        try { Color32.Hex(value); }
        catch (FormatException e) { fail(field, e.Message); }
    }
}
