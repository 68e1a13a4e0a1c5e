using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Game.Run;

/// <summary>The body colour table shared by a rider's limbs.</summary>
public sealed class FileSetup
{
    /// <summary>Entry 0: ordinary limbs; entry 1: limbs drawn in the second body colour.</summary>
    public Color32[] colorNormal = new Color32[2];
}
