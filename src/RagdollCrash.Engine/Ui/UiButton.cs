using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Ui;

/// <summary>A button with press, release and click moments for pointer and scripted input.</summary>
public sealed class UiButton : UiElement
{
    public bool interactable { get; set; } = true;
    public string label { get; set; } = "";
    public float fontSize { get; set; } = 26f;
    public Color32 color { get; set; } = new(255, 196, 40);
    public Color32 labelColor { get; set; } = new(40, 30, 20);
    public float cornerRadius { get; set; } = 14f;
    /// <summary>A drawn glyph instead of a label: "reset", "prev", "next", "power", "pause".</summary>
    public string icon { get; set; } = "";
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    public event Action? onPress;
    public event Action? onRelease;
    public event Action? onClick;

    /// <summary>What a click does, from the keyboard or a gamepad: nothing while not interactable.</summary>
    public void Click()
    {
        if (interactable) onClick?.Invoke();
    }

    internal void RaisePress()
    {
        IsPressed = true;
        onPress?.Invoke();
    }

    internal void RaiseRelease(bool inside)
    {
        IsPressed = false;
        onRelease?.Invoke();
        if (inside) onClick?.Invoke();
    }
}
