using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Editor;

/// <summary>The editor's own marks over the level: the selection, handles, grid and the pieces a run
/// does not draw (end areas, the tour's view, the start markers).</summary>
static class EditorLooks
{
    public static readonly Color32 Selection = new(255, 214, 64);
    public static readonly Color32 Handle = new(255, 255, 255);
    public static readonly Color32 HandleRim = new(40, 30, 20);
    public static readonly Color32 GridLine = new(255, 255, 255, 48);
    public static readonly Color32 GridAxis = new(255, 255, 255, 90);
    public static readonly Color32 EndArea = new(90, 210, 130, 60);
    public static readonly Color32 EndAreaRim = new(60, 170, 100, 200);
    public static readonly Color32 Tour = new(255, 255, 255, 150);
    public static readonly Color32 Marker = new(236, 240, 248);
    public static readonly Color32 MarkerRim = new(30, 36, 48);
    public static readonly Color32 Aim = new(255, 214, 64, 220);
    public static readonly Color32 Spawn = new(70, 130, 220);
    public static readonly Color32 BoxSelect = new(255, 214, 64, 40);
}
