/*
 * Builds coin displays out of UI objects and keeps no state of its own. The balance box and the
 * pop-up share one layout, a 210 by 56 area with a coin from the icon builder at its left and an
 * amount text beside it. Each hands back the piece through which its amount can be changed later,
 * and neither reads the coin balance itself.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The coin amount widgets: the HUD's balance box, the coin icon beside every amount and the
/// pop-up shown when coins are given.</summary>
public static class CoinWidgets
{
    /// <summary>
    /// Returns the text rather than the box, so the caller can write the balance into it; until
    /// then it reads "0".
    /// </summary>
    public static UiText Counter(Scene scene, GameObject canvas)
    {
        var box = scene.CreateObject("coinBox", canvas).AddComponent(Place(new UiImage { color = new Color32(20, 24, 32, 170), cornerRadius = 24f },
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 36), new Vector2(210, 56)));
        Icon(scene, box.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), 38f);
        var text = Text(scene, "txtCoinmain", box.gameObject, "0", 32f, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(140, 44), TextAlign.Left);
        // Pivoting on the left edge keeps the start of the number at x 56 whatever its length, 7
        // clear of the coin, which is centred at 30 and 38 wide and so ends at 49.
        text.pivot = new Vector2(0f, 0.5f);
        text.color = new Color32(255, 236, 170);
        return text;
    }

    /// <summary>The yellow coin drawn beside every coin amount.</summary>
    public static UiImage Icon(Scene scene, GameObject parent, Vector2 anchor, Vector2 position, float size)
    {
        // A corner radius of half the side turns the square into a disc: size 38 gives radius 19.
        var coin = scene.CreateObject("coin", parent).AddComponent(Place(new UiImage
        {
            color = new Color32(255, 200, 40),
            cornerRadius = size / 2f,
            outlineColor = new Color32(150, 96, 10),
            sortingOrder = 60,
        }, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)));
        var mark = Text(scene, "coinMark", coin.gameObject, "C", size * 0.62f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        mark.color = new Color32(150, 96, 10);
        mark.shadow = false;
        mark.sortingOrder = 61;
        return coin;
    }

    public static EffectAddCoin Popup(Scene scene, GameObject canvas)
    {
        var group = scene.CreateObject("coinPopup", canvas).AddComponent(Place(new UiGroup { sortingOrder = 95 },
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 160), new Vector2(210, 56)));
        Icon(scene, group.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), 38f).sortingOrder = 96;
        var text = Text(scene, "txtPopup", group.gameObject, "", 34f, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(150, 44), TextAlign.Left);
        text.pivot = new Vector2(0f, 0.5f);
        text.color = new Color32(255, 220, 90);
        text.sortingOrder = 97;
        // The effect sits on the group's own object and gets both the group and its still empty
        // text.
        return group.gameObject.AddComponent(new EffectAddCoin { popup = group, text = text });
    }
}
