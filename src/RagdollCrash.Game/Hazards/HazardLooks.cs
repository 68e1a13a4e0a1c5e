using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Hazards;

/// <summary>The hazards' colours: the only saturated things in a level besides the rider.</summary>
static class HazardLooks
{
    public static readonly Color32 Steel = new(150, 160, 172);
    public static readonly Color32 SteelDark = new(52, 58, 66);
    public static readonly Color32 SteelLight = new(196, 204, 214);
    public static readonly Color32 Fletch = new(214, 64, 52);
    public static readonly Color32 CrateRed = new(206, 48, 40);
    public static readonly Color32 CrateDark = new(96, 18, 14);
    public static readonly Color32 CrateBand = new(250, 214, 90);
    public static readonly Color32 MeteorCore = new(255, 176, 60);
    public static readonly Color32 MeteorRim = new(150, 46, 12);
    public static readonly Color32 MeteorGlow = new(255, 120, 30, 90);
    public static readonly Color32 BlastFill = new(255, 170, 60, 70);
    public static readonly Color32 BlastRim = new(255, 110, 30, 150);

    /// <summary>Hot sparks flung out by a blast.</summary>
    public static readonly ParticleBurst Sparks = new(ParticleLook.Spark, 28, new Color32(255, 190, 70), 9f, 0.6f, 0.14f, 0.03f, 6f);
    /// <summary>The smoke left where something blew up.</summary>
    public static readonly ParticleBurst Smoke = new(ParticleLook.Puff, 10, new Color32(90, 84, 80, 190), 2.5f, 1.1f, 0.3f, 0.9f, -0.4f);
}
