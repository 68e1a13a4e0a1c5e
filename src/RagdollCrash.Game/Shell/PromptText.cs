using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Keeps a text or a button's label naming the controls of the device the player used last ("HOLD
/// POWER (OR ENTER)" or "(OR A)"), written again when the device or the controls change.
/// </summary>
public sealed class PromptText : Component
{
    /// <summary>The prompt, with each action to name written as <c>{Enter}</c> (see <see cref="ActionNames.Fill"/>).</summary>
    public string format = "";
    /// <summary>The prompt on the gamepad where it says something else than the keyboard's (empty: the same).</summary>
    public string gamepadFormat = "";
    public UiText? text;
    public UiButton? button;
    int revision = -1;
    InputDevice device;

    protected override void Awake() => Refresh();

    protected override void Update()
    {
        var controls = Scene.Host.GetService<ControlInput>();
        if (controls is not null && (controls.Map.Revision != revision || controls.LastDevice != device)) Refresh();
    }

    void Refresh()
    {
        var controls = Scene.Host.GetService<ControlInput>();
        revision = controls?.Map.Revision ?? 0;
        device = controls?.LastDevice ?? InputDevice.Keyboard;
        var s = ActionNames.Fill(controls, device == InputDevice.Gamepad && gamepadFormat.Length > 0 ? gamepadFormat : format);
        if (text is not null) text.text = s;
        if (button is not null) button.label = s;
    }

    /// <summary>Puts a prompt on a text.</summary>
    public static PromptText On(UiText text, string format, string gamepadFormat = "") =>
        text.gameObject.AddComponent(new PromptText { format = format, gamepadFormat = gamepadFormat, text = text });

    /// <summary>Puts a prompt on a button's label.</summary>
    public static PromptText On(UiButton button, string format) => button.gameObject.AddComponent(new PromptText { format = format, button = button });
}
