using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Settings;

/// <summary>The colour of a limb's damage overlay in each palette.</summary>
public static class DamageColours
{
    /// <summary>A strong blue: it stays apart from the limbs' colours, the green and brown of the
    /// levels and the red of the hazards for a player without red-green vision.</summary>
    public static readonly Color32 Blue = new(30, 110, 255);

    /// <summary>The overlay's colour: the rider's own red tint, or the palette's (its alpha kept).</summary>
    public static Color32 Tint(Color32 template, DamagePalette palette) => palette switch
    {
        DamagePalette.Blue => Blue.WithAlpha(template.a),
        _ => template,
    };
}
