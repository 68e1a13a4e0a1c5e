using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.History;
using RagdollCrash.Game.Rider;

namespace RagdollCrash.Game.Screens;

/// <summary>
/// The rider drawn small, arms and legs spread, each limb coloured by the damage it took (the damage tint over
/// the body colour) and a white bone mark on each limb that broke one.
/// </summary>
public sealed class DamageFigure
{
    // Each shape of the figure with the limb it belongs to (null for the hips, which take no damage).
    readonly (ShapeRenderer Shape, string? Limb, bool Bone, Color32 Colour)[] shapes;
    readonly Dictionary<string, float> fullHit = [];
    readonly Engine.GameHost host;

    DamageFigure(UiPicture picture, TemplatePicture drawn, RiderDefinition rider, Engine.GameHost host)
    {
        Picture = picture;
        this.host = host;
        foreach (var limb in rider.Limbs) fullHit[limb.Name] = 0.2f * limb.MaxForce;
        shapes = new (ShapeRenderer, string?, bool, Color32)[drawn.Shapes.Count];
        for (int i = 0; i < shapes.Length; i++)
        {
            var s = drawn.Shapes[i];
            bool bone = s.shape == ShapeKind.Bone || s.gameObject.name == "bone";
            // Drawn on a dark panel, the figure's dark outline would not show: left out, it halves what
            // the figure costs to draw (the result panel's frame is the game's fullest).
            s.outlineWidth = 0f;
            // A broken bone is a short white bar in the middle of the limb, whose red still shows at both
            // ends and round it: the x-ray of play, with its knobs, would hide a small limb whole.
            if (bone)
            {
                if (s.shape == ShapeKind.Bone)
                {
                    s.shape = ShapeKind.Capsule;
                    s.length *= 0.5f;
                }
                s.radius *= 0.5f;
            }
            shapes[i] = (s, LimbOf(s.gameObject), bone, s.color);
        }
        Show([], _ => 0f, markBones: false);
    }

    public UiPicture Picture { get; }

    /// <summary>Arms and legs spread, so that every limb shows apart from the others.</summary>
    static readonly PoseDefinition Spread = new()
    {
        Name = "FIGURE",
        Angles = new()
        {
            ["arm_front_upper"] = 62f,
            ["arm_front_lower"] = 18f,
            ["arm_back_upper"] = -62f,
            ["arm_back_lower"] = -18f,
            ["leg_front_upper"] = 16f,
            ["leg_front_lower"] = 0f,
            ["leg_back_upper"] = -16f,
            ["leg_back_lower"] = 0f,
        },
    };

    /// <summary>The figure in a rectangle of <paramref name="parent"/> (anchored and pivoted at
    /// <paramref name="anchor"/>).</summary>
    public static DamageFigure Build(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int order)
    {
        var rider = RiderTuning.Default;
        var drawn = scene.Host.Picture(new RiderTemplate(rider, Spread, GameSceneBuilder.BodyColours()) { BonesShown = true });
        var picture = scene.CreateObject(name, parent).AddComponent(Shell.Ui.Place(new UiPicture { picture = drawn, fill = 0.94f, outlineScale = 0.6f, sortingOrder = order }, anchor, anchor, position, size));
        return new DamageFigure(picture, drawn, rider, scene.Host);
    }

    /// <summary>One run: a limb is full red once its points reach one full hit on it.</summary>
    public void ShowRun(IReadOnlyList<LimbDamage> limbs) =>
        Show(limbs, l => fullHit.TryGetValue(l.Limb, out float full) && full > 0f ? l.Points / full : 0f, markBones: true);

    /// <summary>Many runs: the limb that took the most is full red, the others in proportion (no bones:
    /// over many runs every limb has broken one).</summary>
    public void ShowShares(IReadOnlyList<LimbDamage> limbs)
    {
        float most = 0f;
        foreach (var l in limbs) most = MathF.Max(most, l.Points);
        Show(limbs, l => most > 0f ? l.Points / most : 0f, markBones: false);
    }

    /// <summary>The share of the tint each limb shows, by limb name.</summary>
    public IReadOnlyDictionary<string, float> Shares { get; private set; } = new Dictionary<string, float>();

    /// <summary>The limbs whose x-ray bone is shown.</summary>
    public IReadOnlySet<string> BonesShown { get; private set; } = new HashSet<string>();

    void Show(IReadOnlyList<LimbDamage> limbs, Func<LimbDamage, float> share, bool markBones)
    {
        var shares = new Dictionary<string, float>();
        var broken = new HashSet<string>();
        foreach (var l in limbs)
        {
            shares[l.Limb] = Math.Clamp(share(l), 0f, 1f);
            if (markBones && l.Bones > 0) broken.Add(l.Limb);
        }
        // In the palette the player chose, read as each run is shown.
        var palette = Settings.SettingsState.Of(host).Comfort.DamagePalette;
        foreach (var (shape, limb, bone, colour) in shapes)
        {
            if (bone)
            {
                bool shown = limb is not null && broken.Contains(limb);
                shape.color = shown ? RiderPalette.Bone : Color32.Clear;
            }
            else shape.color = limb is not null && shares.TryGetValue(limb, out float s) ? DamageTint.On(colour, s, palette) : colour;
        }
        Shares = shares;
        BonesShown = broken;
    }

    /// <summary>What a player calls the limb.</summary>
    public static string Label(string limb) => limb switch
    {
        "head" => "HEAD",
        "spine" => "LOWER BACK",
        "spine (1)" => "BACK",
        "spine (2)" => "CHEST",
        "arm_front_upper" => "FRONT ARM",
        "arm_back_upper" => "BACK ARM",
        "arm_front_lower" => "FRONT FOREARM",
        "arm_back_lower" => "BACK FOREARM",
        "leg_front_upper" => "FRONT THIGH",
        "leg_back_upper" => "BACK THIGH",
        "leg_front_lower" => "FRONT SHIN",
        "leg_back_lower" => "BACK SHIN",
        _ => limb.ToUpperInvariant(),
    };

    /// <summary>The limb a shape of the figure belongs to: the child of the figure's root it sits under.</summary>
    static string? LimbOf(GameObject go)
    {
        for (var o = go; o.Parent is { } parent; o = parent)
            if (parent.Parent is null) return o.name;
        return null;
    }
}
