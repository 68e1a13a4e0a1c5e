using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Moves through the map list with the mouse wheel, a drag and the keyboard (the start screen's keys pick a
/// map and choose or unlock it). A press that turns into a drag does not count as a click.
/// </summary>
public sealed class MapListControls : Component
{
    /// <summary>Reference pixels one notch of the wheel scrolls.</summary>
    public const float WheelStep = 160f;
    /// <summary>A press that moves further than this (reference pixels) is a drag.</summary>
    public const float DragThreshold = 12f;

    public SelectMapManager maps = null!;
    public ScrollViewMap scroll = null!;
    /// <summary>Width of one card and the gap after it, in reference pixels.</summary>
    public float pitch = 320f;
    /// <summary>Visible width of the list, in reference pixels.</summary>
    public float viewWidth = 1280f;
    public UiImage? highlight;
    int selected;
    bool dragging;
    float dragFrom;
    float pressX;
    float contentAtPress;

    public int Selected => selected;
    /// <summary>The press under way (or just released) moved the list.</summary>
    public bool Dragged { get; private set; }

    protected override void OnEnable()
    {
        dragging = false;
        Dragged = false;
        Select(selected, follow: true);
    }

    protected override void Update()
    {
        var input = Scene.Input;
        var content = scroll.rectContent;
        float scale = Scene.Canvas.ScaleOf(Scene.Canvas.ScreenSize);
        if (input.WheelDelta != 0f) MoveBy(input.WheelDelta * WheelStep);

        if (input.PointerPressedThisFrame)
        {
            dragging = true;
            Dragged = false;
            pressX = input.PointerPosition.X / scale;
            dragFrom = pressX;
            contentAtPress = content.anchoredPosition.X;
        }
        if (dragging)
        {
            float x = input.PointerPosition.X / scale;
            if (MathF.Abs(x - pressX) > DragThreshold) Dragged = true;
            if (Dragged)
            {
                content.anchoredPosition = new Vector2(contentAtPress + (x - dragFrom), content.anchoredPosition.Y);
                scroll.Clamp();
            }
            if (input.PointerReleasedThisFrame || !input.PointerHeld) dragging = false;
        }

        PlaceHighlight();
    }

    /// <summary>Chooses the picked map when it is open, else tries to unlock it.</summary>
    public void Activate()
    {
        if (maps.Buttons.Count == 0) return;
        var b = maps.Buttons[selected];
        if (b.Unlocked) b.clickChooseMap(); else b.clickUnlock();
    }

    void MoveBy(float dx)
    {
        var content = scroll.rectContent;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X + dx, content.anchoredPosition.Y);
        scroll.Clamp();
    }

    /// <summary>Picks a map; with <paramref name="follow"/> the list scrolls to bring it into view.</summary>
    public void Select(int index, bool follow)
    {
        int n = maps.Buttons.Count;
        if (n == 0) return;
        selected = Math.Clamp(index, 0, n - 1);
        if (!follow) return;
        var content = scroll.rectContent;
        // The card's left edge in the visible strip, with a margin so its neighbours show.
        float left = content.anchoredPosition.X + selected * pitch;
        float margin = 60f;
        if (left < margin) MoveBy(margin - left);
        else if (left + pitch > viewWidth - margin) MoveBy(viewWidth - margin - (left + pitch));
    }

    void PlaceHighlight()
    {
        if (highlight is null || maps.Buttons.Count == 0) return;
        var card = maps.Buttons[selected].GetComponent<UiElement>();
        if (card is null) return;
        highlight.anchoredPosition = card.anchoredPosition + card.size * 0.5f;
        highlight.size = card.size + new Vector2(14, 14);
    }
}
