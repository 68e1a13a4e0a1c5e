using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>Pieces the start screen's panels share: a dimmed overlay that catches every click behind
/// it, and panel texts in one call.</summary>
public static class StartScreenParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color32 Muted = new(200, 206, 220);
    public static readonly Color32 Light = new(235, 235, 240);
    public static readonly Color32 Green = new(120, 210, 120);

    /// <summary>A root the size of the reference screen over a dimmed shade larger than any window.</summary>
    public static UiGroup Overlay(Scene scene, string name, GameObject? parent, int order, int dim = 140)
    {
        var root = scene.CreateObject(name, parent).AddComponent(Place(new UiGroup { sortingOrder = order }, Centre, Centre, Vector2.Zero, Canvas.ReferenceSize));
        scene.CreateObject(name + "Shade", root.gameObject).AddComponent(Place(new UiButton
        {
            label = "",
            color = new Color32(0, 0, 0, (byte)dim),
            cornerRadius = 0f,
            sortingOrder = order,
        }, Centre, Centre, Vector2.Zero, new Vector2(4000, 4000)));
        return root;
    }

    /// <summary>Gives a panel the short scale-and-fade entrance every time it is switched on.</summary>
    public static void Entrance(UiGroup root)
    {
        var anim = root.gameObject.AddComponent(new PanelAnimator { panel = root });
        root.gameObject.AddComponent(new PanelSelectAnim { anim = anim });
    }

    public static UiText Label(Scene scene, GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, int order, Color32? color = null, TextAlign align = TextAlign.Center)
    {
        var t = Text(scene, name, parent, text, size, anchor, position, box, align);
        t.sortingOrder = order;
        if (color is { } c) t.color = c;
        return t;
    }

    public static UiButton Btn(Scene scene, GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int order, Color32? color = null, float fontSize = 26f)
    {
        var b = Button(scene, name, parent, label, anchor, anchor, position, size);
        b.sortingOrder = order;
        b.fontSize = fontSize;
        if (color is { } c) b.color = c;
        return b;
    }

    /// <summary>The yellow coin beside an amount, at a sorting order of the caller's.</summary>
    public static UiImage Coin(Scene scene, GameObject parent, Vector2 anchor, Vector2 position, float size, int order)
    {
        var icon = CoinWidgets.Icon(scene, parent, anchor, position, size);
        icon.sortingOrder = order;
        foreach (var child in icon.gameObject.Children)
            if (child.GetComponent<UiText>() is { } mark) mark.sortingOrder = order + 1;
        return icon;
    }
}
