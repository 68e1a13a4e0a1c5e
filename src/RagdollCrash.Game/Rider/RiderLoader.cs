/*
 * Turns the embedded rider JSON into a checked RiderContent. The figure is parsed first, because
 * each pose's angles are checked against its limb names; the start poses are then put in button
 * order, and names are checked for repeats within each kind. The first fault throws with its file
 * and field, so nothing half-checked is returned. RiderTemplate leans on these checks: it needs
 * parents listed before their children, names used once, and sizes above zero.
 */
using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Rider;

/// <summary>Reads and checks the rider files shipped inside the game: <c>content/rider/figure.json</c>,
/// one file per start pose in <c>content/rider/poses/</c> and one per seat pose in <c>content/rider/seats/</c>.</summary>
public static class RiderLoader
{
    public const string FigureFile = "content/rider/figure.json";

    public static RiderContent LoadEmbedded()
    {
        var asm = typeof(RiderLoader).Assembly;
        var figureFile = EmbeddedFiles.Read(asm, FigureFile);
        if (figureFile.Count == 0) throw new DataFormatException($"{FigureFile}: missing from the game");
        var figure = ParseFigure(figureFile[0].Text, FigureFile);
        // The file name travels with each pose so that the checks across files, made after
        // parsing, can still say which file is at fault.
        var poses = EmbeddedFiles.Read(asm, "content/rider/poses/").ConvertAll(f => (Pose: ParsePose(f.Text, f.File, figure, start: true), f.File));
        var seats = EmbeddedFiles.Read(asm, "content/rider/seats/").ConvertAll(f => (Pose: ParsePose(f.Text, f.File, figure, start: false), f.File));
        return new RiderContent(figure, StartPoses(poses), SeatPoses(seats));
    }

    public static RiderDefinition ParseFigure(string json, string file)
    {
        var rider = DataReader.Read(json, file, RiderJsonContext.Default.RiderDefinition);
        // Fail throws on every call, but the compiler cannot tell that from its void signature,
        // hence the null-forgiving marks after the null checks below.
        void Fail(string field, string why) => throw DataReader.Fail(file, field, why);
        Positive(rider.RootLength, "rootLength", Fail);
        Positive(rider.RootRadius, "rootRadius", Fail);
        Positive(rider.RootMass, "rootMass", Fail);
        Positive(rider.RootSensorRadius, "rootSensorRadius", Fail);
        Positive(rider.LaunchCurve, "launchCurve", Fail);
        // Zero is allowed for these four, while the root's length and radius must be positive:
        // they make up the area its mass is divided by for the density.
        foreach (var (field, value) in new[] { ("friction", rider.Friction), ("bounciness", rider.Bounciness), ("linearDamping", rider.LinearDamping), ("angularDamping", rider.AngularDamping) })
            NotNegative(value, field, Fail);
        if (rider.Limbs.Count == 0) Fail("limbs", "the figure needs at least one limb");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < rider.Limbs.Count; i++)
        {
            var limb = rider.Limbs[i];
            string f = $"limbs[{i}]";
            if (limb is null) Fail(f, "must be a limb, not null");
            if (string.IsNullOrWhiteSpace(limb!.Name)) Fail($"{f}.name", "missing");
            // Names are compared by exact case. RiderTemplate keys its bodies and placements by
            // name, so a repeat would overwrite the earlier limb.
            if (seen.Contains(limb.Name)) Fail($"{f}.name", $"'{limb.Name}' is used twice");
            // A limb is built onto its parent, so the parent must already stand.
            if (limb.Parent is not null && !seen.Contains(limb.Parent)) Fail($"{f}.parent", $"'{limb.Parent}' is not a limb listed before this one");
            // Added only after the parent check, so a limb naming itself as parent is refused, and
            // no loop of parents can form.
            seen.Add(limb.Name);
            // Put as a negated range so that NaN, which satisfies neither bound, fails as well.
            if (!(limb.AttachAlong is >= 0f and <= 1f)) Fail($"{f}.attachAlong", "must be a fraction from 0 to 1 of the parent's bone");
            if (!float.IsFinite(limb.Direction)) Fail($"{f}.direction", "must be a number");
            Positive(limb.Length, $"{f}.length", Fail);
            Positive(limb.Radius, $"{f}.radius", Fail);
            Positive(limb.Mass, $"{f}.mass", Fail);
            NotNegative(limb.HeadRadius, $"{f}.headRadius", Fail);
            Positive(limb.MaxForce, $"{f}.maxForce", Fail);
            Range(limb.Normal, $"{f}.normal", Fail);
            Range(limb.OnJump, $"{f}.onJump", Fail);
        }
        return rider;
    }

    /// <summary>One pose file: a start pose on foot (<paramref name="start"/>, which carries its button
    /// number) or a seat pose (which carries none). Every angle must name a limb of <paramref name="figure"/>.</summary>
    public static PoseDefinition ParsePose(string json, string file, RiderDefinition figure, bool start)
    {
        var pose = DataReader.Read(json, file, RiderJsonContext.Default.PoseDefinition);
        void Fail(string field, string why) => throw DataReader.Fail(file, field, why);
        if (string.IsNullOrWhiteSpace(pose.Name)) Fail("name", "missing");
        if (start && pose.Number is null) Fail("number", "missing: a start pose needs its place in the pose buttons' order");
        // A comparison with null is false, so a missing number is caught only by the line before.
        if (start && pose.Number < 0) Fail("number", "must be 0 or more");
        if (!start && pose.Number is not null) Fail("number", "a seat pose has no button order (only the start poses on foot do)");
        if (!float.IsFinite(pose.RootRotation)) Fail("rootRotation", "must be a number");
        foreach (var (limb, angle) in pose.Angles)
        {
            // Without this check a misspelt limb would go unnoticed, since RiderTemplate.Solve
            // takes 0 for a limb with no angle. Leaving a limb out is therefore allowed and means
            // 0.
            if (!figure.Limbs.Any(l => l.Name == limb)) Fail($"angles.{limb}", $"no limb of {FigureFile} is called '{limb}'");
            if (!float.IsFinite(angle)) Fail($"angles.{limb}", "must be a number");
        }
        return pose;
    }

    static PoseDefinition[] StartPoses(List<(PoseDefinition Pose, string File)> poses)
    {
        if (poses.Count == 0) throw new DataFormatException("content/rider/poses: no start pose files inside the game");
        // The numbers cannot be null here: ParsePose refuses a start pose without one.
        poses.Sort((a, b) => a.Pose.Number!.Value.CompareTo(b.Pose.Number!.Value));
        // Sorted numbers must run 0, 1, 2 without gap or repeat, so a pose's index equals its
        // number. With 0, 1, 1 the third is reported as a repeat; with 0, 2 the second is reported
        // as leaving 1 missing.
        for (int i = 0; i < poses.Count; i++)
            if (poses[i].Pose.Number != i)
                throw DataReader.Fail(poses[i].File, "number", $"{poses[i].Pose.Number} {(i > 0 && poses[i - 1].Pose.Number == poses[i].Pose.Number ? "is used by another start pose too" : $"leaves start pose {i} missing")}");
        return Unique(poses, "start pose");
    }

    static PoseDefinition[] SeatPoses(List<(PoseDefinition Pose, string File)> seats)
    {
        if (seats.Count == 0) throw new DataFormatException("content/rider/seats: no seat pose files inside the game");
        return Unique(seats, "seat pose");
    }

    /// <summary>Maps and vehicles name their poses, so two files of one name would leave one unreachable.</summary>
    static PoseDefinition[] Unique(List<(PoseDefinition Pose, string File)> poses, string kind)
    {
        // The search finds at the latest the pose itself, so a different index means an earlier
        // file has the name; the later file is blamed and the earlier one quoted.
        for (int i = 0; i < poses.Count; i++)
            if (poses.FindIndex(p => p.Pose.Name == poses[i].Pose.Name) is int first && first != i)
                throw DataReader.Fail(poses[i].File, "name", $"'{poses[i].Pose.Name}' is the name of the {kind} in {poses[first].File} too");
        return poses.ConvertAll(p => p.Pose).ToArray();
    }

    static void Range((float Lower, float Upper) range, string field, Action<string, string> fail)
    {
        // Finiteness is tested first because NaN would pass the order comparison. Equal limits
        // such as [0, 0] are accepted.
        if (!float.IsFinite(range.Lower) || !float.IsFinite(range.Upper) || range.Lower > range.Upper) fail(field, "must be [lower, upper] with lower at most upper");
    }
}
