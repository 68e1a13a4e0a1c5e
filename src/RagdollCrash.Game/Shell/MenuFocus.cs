using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// A column of buttons worked from the keyboard or the gamepad: Up / Down light one (the first each
/// time the panel opens), Enter does what a click on it does.
/// </summary>
public sealed class MenuFocus : Component
{
    public UiButton[] buttons = [];
    /// <summary>What each button does, as its click does.</summary>
    public Action[] actions = [];
    public Color32 lit = Ui.Yellow, unlit = new(235, 235, 240);
    int focus;
    long lastFrame = -2;

    public int Focus => focus;

    protected override void Update()
    {
        // Not run while the panel is off: a gap in the frames is a new opening.
        if (Clock.frameCount != lastFrame + 1) focus = 0;
        lastFrame = Clock.frameCount;
        var input = Scene.Input;
        if (input.TakeKeyDown(Key.Up)) focus = (focus + buttons.Length - 1) % buttons.Length;
        if (input.TakeKeyDown(Key.Down)) focus = (focus + 1) % buttons.Length;
        for (int i = 0; i < buttons.Length; i++) buttons[i].color = i == focus ? lit : unlit;
        if (input.TakeKeyDown(Key.Enter)) actions[focus]();
    }
}
