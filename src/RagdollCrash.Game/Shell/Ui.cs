/*
 * Builds UI objects in one call: Text, Button and Panel each create a scene object under the given
 * parent, then run a new element through Place, which sets its layout and hands the same element
 * back so that it can go straight into AddComponent. Nothing is kept between calls.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>Small helpers that lay out the game's UI on the 1280 × 720 reference canvas.</summary>
public static class Ui
{
    /// <summary>
    /// Alpha 235 of 255, about 92% opaque, so a little of what lies behind a panel shows through.
    /// </summary>
    public static readonly Color32 PanelColor = new(30, 36, 48, 235);
    public static readonly Color32 Yellow = new(255, 196, 40);
    public static readonly Color32 Ink = new(40, 30, 20);

    public static T Place<T>(T el, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) where T : UiElement
    {
        el.anchor = anchor;
        el.pivot = pivot;
        el.anchoredPosition = position;
        el.size = size;
        return el;
    }

    /// <summary>
    /// The anchor serves as the pivot too: a text anchored at (1, 0.5) is positioned by that same
    /// point of its own box. Button and Panel take the two separately.
    /// </summary>
    public static UiText Text(Scene scene, string name, GameObject? parent, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var go = scene.CreateObject(name, parent);
        return go.AddComponent(Place(new UiText { text = text, fontSize = fontSize, alignment = align }, anchor, anchor, position, size));
    }

    public static UiButton Button(Scene scene, string name, GameObject? parent, string label, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string icon = "")
    {
        var go = scene.CreateObject(name, parent);
        return go.AddComponent(Place(new UiButton { label = label, icon = icon }, anchor, pivot, position, size));
    }

    public static UiImage Panel(Scene scene, string name, GameObject? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, int order = 0)
    {
        var go = scene.CreateObject(name, parent);
        return go.AddComponent(Place(new UiImage { color = PanelColor, cornerRadius = 22f, dropShadow = true, sortingOrder = order }, anchor, pivot, position, size));
    }
}
