/*
 * Builds the daily-gift panel under a canvas and wires its two bottom buttons. Build lays out the
 * overlay, the box and its texts, has Card make one button per entry of Days, and then hands the
 * buttons, the animator and the overlay to a DailyManager, whose methods answer the clicks. Days
 * and Coins are read by the same index, so they must keep the same length and order. Cards are
 * made with empty texts: the day and the amount travel as strings in each card's
 * ButtonGetCoin_Daily.
 */
using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The daily-gift panel: seven day cards in a row, today's open, the others veiled, with the
/// doubling by video and the close button.</summary>
public static class DailyGiftScreen
{
    public sealed record Parts(DailyManager Daily, GameObject Root, UiButton Double, UiButton Close);

    /// <summary>
    /// Base of the panel's sorting orders: the overlay takes 80, the box 81, its texts and bottom
    /// buttons 82, and the cards 83 up to 88 for the word on the stamp.
    /// </summary>
    public const int Order = 80;
    /// <summary>The day labels are also the keys the taken marks are saved under: never rename them.</summary>
    public static readonly string[] Days = ["DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6", "DAY 7"];
    /// <summary>
    /// The gift of each day at the same index as in Days: a day without an amount here would make
    /// Card throw.
    /// </summary>
    public static readonly int[] Coins = [100, 150, 200, 250, 300, 400, 600];
    static readonly Vector2 CardSize = new(124, 210);

    public static Parts Build(Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, "winDaily", canvas, Order);
        var r = root.gameObject;
        var panel = Panel(scene, "dailyBox", r, Centre, Centre, Vector2.Zero, new Vector2(1000, 520), Order + 1);
        panel.color = PanelColor.WithAlpha(255);
        var p = panel.gameObject;
        Label(scene, p, "txtDailyTitle", "DAILY GIFT", 48f, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(600, 60), Order + 2, Yellow);
        Label(scene, p, "txtDailySub", "COME BACK EVERY DAY FOR A BIGGER GIFT", 20f, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(800, 26), Order + 2, Muted);

        var buttons = new ButtonGetCoin_Daily[Days.Length];
        // Seven cards of 124 with six gaps of 12 make 940, which fits the 1000-wide box. Cards are
        // placed by their left edge from the box's middle, so the first starts at -470 and the
        // last at 346, ending at 470. The gap of 12 is written again in the loop and must change
        // in both places.
        float total = Days.Length * CardSize.X + (Days.Length - 1) * 12f;
        for (int i = 0; i < Days.Length; i++)
            buttons[i] = Card(scene, p, i, new Vector2(-total / 2f + i * (CardSize.X + 12f), 136));

        var x2 = Btn(scene, p, "btnX2", "x2 WITH VIDEO", new Vector2(0.5f, 1f), new Vector2(-150, -54), new Vector2(270, 72), Order + 2, Green, 26f);
        var close = Btn(scene, p, "btnCloseDaily", "CLOSE", new Vector2(0.5f, 1f), new Vector2(150, -54), new Vector2(220, 72), Order + 2, Light, 26f);

        var anim = r.AddComponent(new PanelAnimator { panel = root });
        var dailyAnim = r.AddComponent(new DailyAnim { anim = anim });
        // The manager sits on its own object beside the overlay, not under it, so hiding winDaily
        // leaves the manager's object as it is.
        var daily = scene.CreateObject("DailyManager", canvas).AddComponent(new DailyManager
        {
            winDaily = r,
            btnGetCoin = buttons,
            dailyAnim = dailyAnim,
            btnX2 = x2,
        });
        x2.onClick += daily.X2Gift;
        close.onClick += daily.clickBackDaily;
        return new Parts(daily, r, x2, close);
    }

    /// <summary>
    /// Makes the card of day i (from 0) with its top left corner at the given place, and returns
    /// the component that ties its pieces together.
    /// </summary>
    static ButtonGetCoin_Daily Card(Scene scene, GameObject panel, int i, Vector2 at)
    {
        int o = Order + 3;
        var btn = scene.CreateObject("btnDay" + (i + 1).ToString(CultureInfo.InvariantCulture), panel).AddComponent(Place(new UiButton
        {
            label = "",
            color = new Color32(70, 78, 96),
            cornerRadius = 18f,
            sortingOrder = o,
        }, new Vector2(0.5f, 0f), Vector2.Zero, at, CardSize));
        var go = btn.gameObject;
        var title = Label(scene, go, "txtTitle", "", 22f, new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(112, 30), o + 1);
        title.shadow = false;
        // The last day's coin is drawn larger, 64 against 52, to mark the biggest gift.
        var icon = Coin(scene, go, new Vector2(0.5f, 0f), new Vector2(0, 94), i == Days.Length - 1 ? 64f : 52f, o + 1);
        var coins = Label(scene, go, "txtCoin", "", 28f, new Vector2(0.5f, 0f), new Vector2(0, 156), new Vector2(112, 34), o + 1);
        // The veil has the card's own size and corner radius, so it covers it exactly. At o + 3 it
        // dims the title, coin and amount at o + 1, but stays below the stamp at o + 4.
        var block = scene.CreateObject("block", go).AddComponent(Place(new UiImage { color = new Color32(10, 12, 18, 120), cornerRadius = 18f, sortingOrder = o + 3 },
            Vector2.Zero, Vector2.Zero, Vector2.Zero, CardSize));
        // Stamped across the coin, so that the amount taken stays readable below it.
        var done = scene.CreateObject("done", go).AddComponent(Place(new UiImage { color = new Color32(80, 190, 90), cornerRadius = 14f, sortingOrder = o + 4 },
            new Vector2(0.5f, 0f), Centre, new Vector2(0, 94), new Vector2(104, 32)));
        Label(scene, done.gameObject, "txtDone", "TAKEN", 18f, Centre, Vector2.Zero, new Vector2(100, 26), o + 5, Color32.White).shadow = false;
        // The stamp starts hidden while the veil starts shown, so an untouched card looks closed
        // and not taken.
        done.gameObject.SetActive(false);
        return go.AddComponent(new ButtonGetCoin_Daily
        {
            day = Days[i],
            coin = Coins[i].ToString(CultureInfo.InvariantCulture),
            txtTitle = title,
            txtCoin = coins,
            btn = btn,
            block = block.gameObject,
            imgCoin = icon,
            done = done.gameObject,
        });
    }
}
