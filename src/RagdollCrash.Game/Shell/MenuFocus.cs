using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Buttons worked from the keyboard or the gamepad: Up / Down light one (the first each time the panel
/// opens), Enter does what a click on it does. A button that is hidden or not interactable is stepped
/// over. A panel whose keys are read elsewhere (the start screen's, which knows the panel on top) sets
/// <see cref="driven"/> and calls <see cref="Move"/> and <see cref="Press"/>; such a focus lights nothing
/// until the first move, so that Enter keeps its meaning on a screen nobody has stepped through.
/// </summary>
public sealed class MenuFocus : Component
{
    public UiButton[] buttons = [];
    /// <summary>What each button does, as its click does; none: the button's own click.</summary>
    public Action[] actions = [];
    public Color32 lit = Ui.Yellow, unlit = new(235, 235, 240);
    /// <summary>Moved by <see cref="Move"/> and <see cref="Press"/> only, and lit with a ring round the
    /// button (its colour kept) once a move has been made.</summary>
    public bool driven;
    /// <summary>For a driven focus: the first button counts as lit before any move (Enter there does what
    /// it does anyway), so the first move steps on from it; otherwise the first move lights it.</summary>
    public bool startsOnFirst;
    int focus;
    long lastFrame = -2;
    bool shown;
    UiImage?[] rings = [];

    public int Focus => focus;
    /// <summary>The lit button; null while nothing is lit.</summary>
    public UiButton? Lit => driven && !shown ? null : focus < buttons.Length ? buttons[focus] : null;

    protected override void Update()
    {
        if (driven)
        {
            Paint();
            return;
        }
        // Not run while the panel is off: a gap in the frames is a new opening.
        if (Clock.frameCount != lastFrame + 1) focus = 0;
        lastFrame = Clock.frameCount;
        var input = Scene.Input;
        if (input.TakeKeyDown(Key.Up)) focus = (focus + buttons.Length - 1) % buttons.Length;
        if (input.TakeKeyDown(Key.Down)) focus = (focus + 1) % buttons.Length;
        for (int i = 0; i < buttons.Length; i++) buttons[i].color = i == focus ? lit : unlit;
        if (input.TakeKeyDown(Key.Enter)) actions[focus]();
    }

    /// <summary>Lights the next usable button in the direction of <paramref name="by"/> (wrapping); the
    /// first move lights the one in focus where it is usable, unless <see cref="startsOnFirst"/>.</summary>
    public void Move(int by)
    {
        if (buttons.Length == 0) return;
        focus = Math.Clamp(focus, 0, buttons.Length - 1);
        int step = Math.Sign(by) is 0 ? 1 : Math.Sign(by);
        if (!shown)
        {
            shown = true;
            if (!startsOnFirst && Usable(focus)) { Paint(); return; }
        }
        for (int n = 1; n <= buttons.Length; n++)
        {
            int i = ((focus + step * n) % buttons.Length + buttons.Length) % buttons.Length;
            if (!Usable(i)) continue;
            focus = i;
            break;
        }
        Paint();
    }

    /// <summary>Presses the lit button; false when nothing is lit (or it cannot be used now).</summary>
    public bool Press()
    {
        if (Lit is not { } button || !Usable(focus)) return false;
        if (focus < actions.Length) actions[focus]();
        else button.Click();
        return true;
    }

    /// <summary>Lights the first button again, or nothing for a driven focus.</summary>
    public void Reset()
    {
        focus = 0;
        shown = false;
        Paint();
    }

    bool Usable(int i) => buttons[i] is { interactable: true } b && b.gameObject.activeInHierarchy;

    void Paint()
    {
        if (rings.Length != buttons.Length) rings = new UiImage?[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            bool on = shown && i == focus;
            if (rings[i] is null && on) rings[i] = Ring(buttons[i]);
            rings[i]?.gameObject.SetActive(on);
        }
    }

    UiImage Ring(UiButton button) => Scene.CreateObject("focusRing", button.gameObject).AddComponent(new UiImage
    {
        color = Color32.Clear,
        outlineColor = lit,
        cornerRadius = button.cornerRadius + 6f,
        anchor = new(0.5f, 0.5f),
        pivot = new(0.5f, 0.5f),
        anchoredPosition = System.Numerics.Vector2.Zero,
        size = button.size + new System.Numerics.Vector2(14, 14),
        sortingOrder = button.sortingOrder + 1,
    });
}
