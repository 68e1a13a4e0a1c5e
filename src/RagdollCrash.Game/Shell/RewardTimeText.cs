using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>The game scene's view of the timed reward's countdown, which goes on during play.</summary>
public sealed class RewardTimeText : Component
{
    public UiText text = null!;
    int shown = int.MinValue;

    protected override void Update()
    {
        var gui = SceneRegistry.Get<GUIManager>();
        if (gui is null) return;
        int left = gui.TimeLeft;
        if (left == shown) return;
        shown = left;
        text.text = left <= 0 ? "FREE COINS IN MENU!" : "FREE COINS IN " + StartManager.FormatCountdown(left);
    }
}
