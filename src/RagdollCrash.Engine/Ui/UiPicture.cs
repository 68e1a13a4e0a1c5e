using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Engine.Ui;

/// <summary>A template's shapes drawn fitted into the element's rectangle, centred, keeping their proportions.</summary>
public sealed class UiPicture : UiElement
{
    public TemplatePicture? picture { get; set; }
    /// <summary>Share of the rectangle the picture's longer side fills.</summary>
    public float fill { get; set; } = 0.9f;
    /// <summary>Outline width as a share of the shapes' own (in pixels): thin parts drawn small, such
    /// as a rider's limbs on a card, would otherwise be all outline.</summary>
    public float outlineScale { get; set; } = 1f;
}
