using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Ui;

/// <summary>A filled rounded rectangle; <see cref="_fillAmount"/> is held clamped to 0..1.</summary>
public sealed class UiImage : UiElement
{
    float _fillAmount = 1f;

    public Color32 color { get; set; } = Color32.White;
    public float cornerRadius { get; set; } = 12f;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public bool dropShadow { get; set; }
    public Color32 outlineColor { get; set; } = Color32.Clear;
    /// <summary>Colours a fill from green through yellow to red by its amount (the power bar).</summary>
    public bool heatGradient { get; set; }

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
