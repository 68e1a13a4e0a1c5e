using System.Numerics;

namespace RagdollCrash.Engine.Ui;

/// <summary>
/// The scene's UI: every element in drawing order and the pointer handling of its buttons.
/// </summary>
public sealed class Canvas
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);
    readonly List<UiElement> elements = new(64);
    // The buttons among the elements, in the same drawing order: the pointer is tested against them
    // every frame, and most elements are not buttons.
    readonly List<UiButton> buttons = new(32);
    readonly Scene.Scene scene;
    UiButton? pressed;
    UiButton? hovered;
    bool dirty;

    internal Canvas(Scene.Scene scene) => this.scene = scene;

    /// <summary>Size of the screen in pixels (set by the host every frame).</summary>
    public Vector2 ScreenSize { get; set; } = ReferenceSize;

    public static float ScaleFor(Vector2 screen) => MathF.Min(screen.X / ReferenceSize.X, screen.Y / ReferenceSize.Y);

    /// <summary>The size of the layout as a share of the size that fills the screen (1 fills it; below
    /// 1 the elements are smaller and those anchored to the edges stay there).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Text is asked for this much larger than its size (it still fits its box).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Reference pixels to screen pixels on a screen of that size, the UI scale included.</summary>
    public float ScaleOf(Vector2 screen) => ScaleFor(screen) * UiScale;

    internal void Add(UiElement e)
    {
        elements.Add(e);
        // The button list is made again, in drawing order, at the next sort.
        dirty = true;
    }

    internal void RemoveDestroyed()
    {
        elements.RemoveAll(static e => e.IsDestroyed);
        buttons.RemoveAll(static b => b.IsDestroyed);
        if (pressed is not null && pressed.IsDestroyed) pressed = null;
        if (hovered is not null && hovered.IsDestroyed) hovered = null;
    }

    /// <summary>The elements in drawing order: by sorting order, then by creation.</summary>
    public IReadOnlyList<UiElement> Elements
    {
        get
        {
            Sort();
            return elements;
        }
    }

    void Sort()
    {
        if (!dirty) return;
        Rendering.DrawOrder.Sort(elements, static e => e.sortingOrder);
        buttons.Clear();
        foreach (var e in elements)
            if (e is UiButton b) buttons.Add(b);
        dirty = false;
    }

    public void MarkDirty() => dirty = true;

    /// <summary>The topmost shown, interactable button under a screen point.</summary>
    public UiButton? ButtonAt(Vector2 point)
    {
        Sort();
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (b.Visible && b.interactable && b.ScreenRect(ScreenSize).Contains(point)) return b;
        }
        return null;
    }

    /// <summary>The button of that name, a shown one first when several share it (one per list entry).</summary>
    public UiButton? FindButton(string name)
    {
        UiButton? hidden = null;
        foreach (var e in elements)
        {
            if (e is not UiButton b || b.IsDestroyed || b.gameObject.name != name) continue;
            if (b.Visible) return b;
            hidden ??= b;
        }
        return hidden;
    }

    internal void HandlePointer(Input.InputState input)
    {
        var events = input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case Input.InputKind.PointerDown:
                    var hit = ButtonAt(e.Pointer);
                    if (hit is not null) { pressed = hit; hit.RaisePress(); }
                    break;
                case Input.InputKind.PointerUp:
                    if (pressed is not null)
                    {
                        var b = pressed;
                        pressed = null;
                        b.RaiseRelease(b.Visible && b.ScreenRect(ScreenSize).Contains(e.Pointer));
                    }
                    break;
                case Input.InputKind.FocusLost:
                    if (pressed is not null) { var b = pressed; pressed = null; b.RaiseRelease(false); }
                    break;
            }
        }
        // Only the button under the pointer is hovered; the flag moves when that button changes.
        var hover = ButtonAt(input.PointerPosition);
        if (hover == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        if (hover is not null) hover.IsHovered = true;
        hovered = hover;
    }

    /// <summary>True while the pointer is over a shown button (so world clicks can ignore it).</summary>
    public bool PointerOverUi(Vector2 p) => ButtonAt(p) is not null;

    internal Scene.Scene Scene => scene;
}
