/*
 * Builds the vehicle shop once, hidden, as a tree of shade, panel, card grid and highlight, and
 * gives a VehicleSelectManager the references it works with. Build lays out one card per entry
 * through Card, which returns each card's picture, texts and buttons gathered in an
 * ItemVehicleScript. Names, prices and the coin amount start blank here. The caller gets the
 * manager and the two closing buttons in Parts and connects the clicks on Close and Shade itself.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The vehicle shop panel over a dimmed screen: a card per entry (NONE first, then the catalogue),
/// each with the vehicle's picture, its name, and its price with UNLOCK while locked, or RIDE.</summary>
public static class VehicleShopScreen
{
    /// <summary>
    /// Root and Shade sit on the same game object: Root is for switching the whole shop on or off,
    /// Shade for its click.
    /// </summary>
    public sealed record Parts(VehicleSelectManager Shop, GameObject Root, UiButton Close, UiButton Shade);

    /// <summary>
    /// The base of the shop's layers, which run from the shade at 84 to the highlight at 90. A
    /// child drawn on top of another needs the higher offset, so shift this value rather than
    /// single offsets to move the shop over or under other panels.
    /// </summary>
    public const int Order = 84;
    static readonly Vector2 CardSize = new(250, 156);
    const int Columns = 4;

    /// <param name="onFoot">Drawn on the NONE entry: the rider standing.</param>
    public static Parts Build(Scene scene, GameObject canvas, IReadOnlyList<ITEM_VEHICLE> entries, ObjectTemplate? onFoot = null)
    {
        // The shade catches every click behind the panel; a click on it closes the shop.
        var shade = scene.CreateObject("shopShade", canvas).AddComponent(Place(new UiButton
        {
            label = "",
            color = new Color32(0, 0, 0, 130),
            cornerRadius = 0f,
            sortingOrder = Order,
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000)));
        var root = shade.gameObject;
        // A child of the shade, so one SetActive on the root covers both, while the animator below
        // is given only the panel.
        var panel = Panel(scene, "panelVehicleSelect", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1100, 620), Order + 1);
        panel.color = PanelColor.WithAlpha(255);
        var title = Text(scene, "txtShopTitle", panel.gameObject, "VEHICLES", 44f, new Vector2(0f, 0f), new Vector2(40, 46), new Vector2(400, 56), TextAlign.Left);
        title.pivot = new Vector2(0f, 0.5f);
        title.color = Yellow;
        title.sortingOrder = Order + 2;
        CoinWidgets.Icon(scene, panel.gameObject, new Vector2(1f, 0f), new Vector2(-330, 46), 34f).sortingOrder = Order + 3;
        var coins = Text(scene, "txtShopCoins", panel.gameObject, "", 32f, new Vector2(1f, 0f), new Vector2(-304, 46), new Vector2(150, 44), TextAlign.Left);
        coins.pivot = new Vector2(0f, 0.5f);
        coins.color = new Color32(255, 236, 170);
        coins.sortingOrder = Order + 3;
        var close = Button(scene, "btnShopClose", panel.gameObject, "CLOSE", new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-30, 46), new Vector2(130, 56));
        close.color = new Color32(235, 235, 240);
        close.sortingOrder = Order + 3;

        // The width is four cards with gaps of 14 between them and none after the last: 4 * 264 -
        // 14 = 1042. The height holds three rows, 510, which from 92 down ends at 602 inside the
        // 620 panel. A thirteenth entry would be placed below that area.
        var content = scene.CreateObject("content", panel.gameObject).AddComponent(Place(new UiGroup { sortingOrder = Order + 2 },
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(Columns * (CardSize.X + 14) - 14, 3 * (CardSize.Y + 14))));
        for (int i = 0; i < entries.Count; i++)
        {
            // Cards are made in entry order, so card i stands for entries[i]; an empty list gives
            // an empty grid.
            var item = Card(scene, content.gameObject, i);
            // The test is a missing sprite, not the first position, so the standing rider goes to
            // any entry without a picture of its own. Without onFoot that card's avatar stays
            // null.
            if (entries[i].sprite is not null) continue;
            item.spAvatar = onFoot;
            // The rider's limbs are thin beside a vehicle's body: at the vehicles' outline width they
            // are more edge than limb on a card.
            if (item.imgAvatar is not null) item.imgAvatar.outlineScale = 0.5f;
        }

        // Only an outline, since its fill is clear. It is 10 larger than a card, so it reaches 5
        // past each edge and stays within the gap of 14 between neighbours. It shares the cards'
        // parent and lies above all their layers.
        var highlight = scene.CreateObject("shopHighlight", content.gameObject).AddComponent(Place(new UiImage
        {
            color = Color32.Clear,
            outlineColor = Yellow,
            cornerRadius = 18f,
            sortingOrder = Order + 6,
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize + new Vector2(10, 10)));

        var anim = panel.gameObject.AddComponent(new PanelAnimator { panel = panel });
        // The entries are copied into a new collection, so adding to the caller's list later does
        // not reach the shop. The column count is passed on so that the manager's grid agrees with
        // the one Card laid out.
        var shop = root.AddComponent(new VehicleSelectManager
        {
            panelVehicleSelect = root,
            content = content.gameObject,
            _Vehicle = [.. entries],
            anim = anim,
            highlight = highlight,
            txtCoins = coins,
            columns = Columns,
        });
        var fix = panel.gameObject.AddComponent(new FixAnimShopVehicle { vehicles = shop });
        // The same handler is hooked to both events, so whatever it does has to suit the panel
        // opening as well as closing.
        anim.Shown += fix.disableAnim;
        anim.Hidden += fix.disableAnim;
        root.SetActive(false);
        return new Parts(shop, root, close, shade);
    }

    static ItemVehicleScript Card(Scene scene, GameObject content, int i)
    {
        // Fills row by row from the top left: the remainder gives the column and the whole
        // division the row. Entry 5 lands in column 1 of row 1, at (264, 170).
        var at = new Vector2((i % Columns) * (CardSize.X + 14), (i / Columns) * (CardSize.Y + 14));
        var card = scene.CreateObject("item " + i, content).AddComponent(Place(new UiImage
        {
            color = new Color32(255, 255, 255, 22),
            cornerRadius = 14f,
            sortingOrder = Order + 3,
        }, new Vector2(0f, 0f), new Vector2(0f, 0f), at, CardSize));
        var go = card.gameObject;
        var picture = scene.CreateObject("imgAvatar", go).AddComponent(Place(new UiPicture { sortingOrder = Order + 4, fill = 0.92f },
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(230, 70)));
        var name = Text(scene, "txtName", go, "", 20f, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(230, 24));
        name.sortingOrder = Order + 4;

        // One button at the bottom: the price on a green UNLOCK while locked, RIDE once it is the player's.
        var unlock = Button(scene, "btnUnlock", go, "", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(150, 40));
        unlock.color = new Color32(120, 210, 120);
        unlock.sortingOrder = Order + 4;
        CoinWidgets.Icon(scene, unlock.gameObject, new Vector2(0f, 0.5f), new Vector2(20, 0), 24f).sortingOrder = Order + 5;
        var price = Text(scene, "txtPrice", unlock.gameObject, "", 19f, new Vector2(0f, 0.5f), new Vector2(40, -8), new Vector2(104, 22), TextAlign.Left);
        // With the pivot on the left edge the text starts at 40 and ends at 144, inside the 150
        // wide button. The price sits 8 above the middle and the caption 10 below it.
        price.pivot = new Vector2(0f, 0.5f);
        price.color = Ink;
        price.shadow = false;
        price.sortingOrder = Order + 5;
        var caption = Text(scene, "txtUnlock", unlock.gameObject, "UNLOCK", 13f, new Vector2(0f, 0.5f), new Vector2(40, 10), new Vector2(104, 16), TextAlign.Left);
        caption.pivot = new Vector2(0f, 0.5f);
        caption.color = Ink;
        caption.shadow = false;
        caption.sortingOrder = Order + 5;
        // Same place, size and layer as the unlock button, so only one of the two should be active
        // at a time.
        var ride = Button(scene, "btnSelect", go, "RIDE", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(150, 40));
        ride.fontSize = 20f;
        ride.sortingOrder = Order + 4;

        return go.AddComponent(new ItemVehicleScript
        {
            imgAvatar = picture,
            txtName = name,
            txtPrice = price,
            btnUnlock = unlock,
            btnSelect = ride,
        });
    }
}
