using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Rider;

/// <summary>The colour damage is shown in, the limb's tint in play and on the damage figures, in the
/// palette chosen in the settings (the red tint unless told).</summary>
public static class DamageTint
{
    /// <summary>The tint's own colour: the overlay a hit limb shows.</summary>
    public static Color32 Colour => RiderPalette.Tint;

    /// <summary>A limb of colour <paramref name="limb"/> under the tint at <paramref name="share"/>
    /// (0: untouched, 1: a full hit), as the overlay at that alpha looks over it.</summary>
    public static Color32 On(Color32 limb, float share, Settings.DamagePalette palette = Settings.DamagePalette.Red) =>
        Color32.Lerp(limb, Settings.DamageColours.Tint(Colour, palette), float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f));
}
