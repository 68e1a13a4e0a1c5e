/*
 * Holds the rider's fixed colours: RiderTemplate takes outlines, tint and x-ray bones from here
 * but its limb fills from the FileSetup, and DamageTint passes Tint on.
 */
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Rider;

/// <summary>The stick figure's colours: light limbs over a dark outline.</summary>
public static class RiderPalette
{
    public static readonly Color32 Limb = new(242, 238, 227);
    public static readonly Color32 LimbSecond = new(226, 214, 196);
    public static readonly Color32 Outline = new(34, 40, 49);
    public static readonly Color32 Tint = new(214, 30, 36);
    public static readonly Color32 Bone = new(250, 250, 250);
    public static readonly Color32 XrayBody = new(40, 46, 58);
}
