using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>A two-look button picture: the first of its two glyphs for "on", the second for "off".</summary>
public sealed class ButtonTwoSprite : Component
{
    /// <summary>The two glyphs (the button icons' names).</summary>
    public string[] sprs = ["", ""];
    public UiButton img = null!;

    public void _Status(bool status) => img.icon = sprs[status ? 0 : 1];
}
