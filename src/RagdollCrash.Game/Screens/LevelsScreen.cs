/*
 * Builds the levels panel and the menu button that opens it, and leaves the running of both to
 * LevelsPanel. Build makes the overlay, tabs, page arrows and status line, has Card make a fixed
 * row of slots, and hands them to the LevelsPanel component. Only then does it wire the clicks,
 * because each handler calls that component. Handlers pass a tab or slot index rather than a
 * level, so the mapping from slot to level belongs to the panel.
 */
using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The LEVELS panel of the start screen: the levels players share, newest, most players and best
/// rated, each card with a picture drawn from the level itself, its author, players and rating, to
/// download, play and rate; and MY LEVELS, the levels kept in the data folder, which play offline.</summary>
public static class LevelsScreen
{
    public const int Order = 42;
    public const int PerPage = 4;
    public static readonly Vector2 CardSize = new(270, 400);
    static readonly Vector2 PictureSize = new(250, 170);

    /// <summary>
    /// A tab's position here is the index that ShowTab receives. MY LEVELS has no sort key, so code
    /// reading Order must expect null.
    /// </summary>
    public static readonly (string Label, string? Order)[] Tabs =
        [("NEWEST", "newest"), ("MOST PLAYERS", "players"), ("BEST RATED", "rated"), ("MY LEVELS", null)];

    public sealed record Parts(LevelsPanel Panel, UiButton Open);

    /// <summary>The panel and the LEVELS button that opens it, on the start screen's menu.</summary>
    public static Parts Build(Scene scene, GameObject canvas, GameObject menu)
    {
        var open = Btn(scene, menu, "btnLevels", "LEVELS", new Vector2(0.5f, 0f), new Vector2(0, 512), new Vector2(240, 60), 3, Light, 26f);

        var root = Overlay(scene, "panelLevels", canvas, Order, dim: 205);
        Entrance(root);
        var r = root.gameObject;
        Label(scene, r, "txtLevelsTitle", "LEVELS", 48f, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(600, 60), Order + 1, Yellow);
        var tabs = new UiButton[Tabs.Length];
        // The 1.5 is the middle index of four tabs and puts them at -345, -115, 115 and 345.
        // Another entry in Tabs needs another middle value, or the row sits off centre.
        for (int i = 0; i < Tabs.Length; i++)
            tabs[i] = Btn(scene, r, "btnLevelTab" + i.ToString(CultureInfo.InvariantCulture), Tabs[i].Label, new Vector2(0.5f, 0f), new Vector2((i - 1.5f) * 230, 112), new Vector2(214, 48), Order + 1, Light, 22f);
        var prev = Btn(scene, r, "btnLevelsPrev", "<", new Vector2(0f, 0.5f), new Vector2(40, 24), new Vector2(48, 90), Order + 1, Light, 30f);
        var next = Btn(scene, r, "btnLevelsNext", ">", new Vector2(1f, 0.5f), new Vector2(-40, 24), new Vector2(48, 90), Order + 1, Light, 30f);
        var status = Label(scene, r, "txtLevelsStatus", "", 20f, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(1100, 28), Order + 1, Muted);
        var back = Btn(scene, r, "btnBackLevels", "BACK", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(220, 64), Order + 1, Light);

        float pitch = CardSize.X + 18f;
        var cards = new LevelCard[PerPage];
        // Slots spread evenly about the centre for any PerPage: four cards at a pitch of 288 land
        // at -432, -144, 144 and 432. LevelsPanel gets the same pitch below, so both work from one
        // spacing.
        for (int i = 0; i < PerPage; i++) cards[i] = Card(scene, r, i, new Vector2((i - (PerPage - 1) / 2f) * pitch, 24));

        // Up / Down (the d-pad) light the tabs, each card's PLAY, DOWNLOAD, BEST and stars, and BACK in
        // turn; Left / Right still turn the page.
        UiButton[] stepped = [.. tabs, .. cards.SelectMany(c => new[] { c.Play, c.Action, c.Best }.Concat(c.Stars)), back];
        var focus = r.AddComponent(new MenuFocus { driven = true, buttons = stepped });
        var panel = r.AddComponent(new LevelsPanel { tabs = tabs, cards = cards, status = status, prev = prev, next = next, pitch = pitch, focus = focus });
        open.onClick += panel.Open;
        back.onClick += panel.Close;
        for (int i = 0; i < tabs.Length; i++)
        {
            // A for loop has one variable for all its turns, so a handler capturing i would see
            // its final value, tabs.Length. The copy keeps each tab's own index; slot and stars
            // below do the same.
            int tab = i;
            tabs[i].onClick += () => panel.ShowTab(tab);
        }
        prev.onClick += () => panel.Page(-1);
        next.onClick += () => panel.Page(1);
        for (int i = 0; i < cards.Length; i++)
        {
            int slot = i;
            cards[i].Play.onClick += () => panel.Play(slot);
            cards[i].Action.onClick += () => panel.Act(slot);
            cards[i].Best.onClick += () => panel.WatchBest(slot);
            for (int s = 0; s < cards[i].Stars.Length; s++)
            {
                // Ratings count from one while the array counts from zero, so the first button
                // sends 1 and the fifth sends 5.
                int stars = s + 1;
                cards[i].Stars[s].onClick += () => panel.Rate(slot, stars);
            }
        }
        // Switched off last, once components and handlers are in place, so the panel starts hidden
        // until something opens it.
        r.SetActive(false);
        return new Parts(panel, open);
    }

    static LevelCard Card(Scene scene, GameObject parent, int i, Vector2 at)
    {
        // Leaves room between the panel's own controls at Order + 1 and the cards. Within a card
        // the background takes o, the frame o + 1, and the picture, texts and buttons o + 2.
        int o = Order + 3;
        var card = scene.CreateObject("levelCard" + i.ToString(CultureInfo.InvariantCulture), parent).AddComponent(Place(new UiImage
        {
            color = new Color32(52, 60, 78),
            cornerRadius = 20f,
            sortingOrder = o,
        }, Centre, Centre, at, CardSize));
        var go = card.gameObject;
        var frame = scene.CreateObject("imgLevelFrame", go).AddComponent(Place(new UiImage { color = new Color32(207, 230, 242), outlineColor = new Color32(91, 143, 199), cornerRadius = 14f, sortingOrder = o + 1 },
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 10), PictureSize));
        var picture = scene.CreateObject("imgLevel", frame.gameObject).AddComponent(Place(new UiPicture { sortingOrder = o + 2, fill = 1f },
            Centre, Centre, Vector2.Zero, PictureSize - new Vector2(8, 8)));
        var name = Label(scene, go, "txtLevelName", "", 24f, new Vector2(0.5f, 0f), new Vector2(0, 204), new Vector2(254, 32), o + 2);
        var author = Label(scene, go, "txtLevelAuthor", "", 17f, new Vector2(0.5f, 0f), new Vector2(0, 234), new Vector2(254, 22), o + 2, Muted);
        var figures = Label(scene, go, "txtLevelFigures", "", 17f, new Vector2(0.5f, 0f), new Vector2(0, 258), new Vector2(254, 22), o + 2, Muted);
        var stars = new UiButton[5];
        // Centres run from -110 to 34 in steps of 36, leaving 4 units between buttons 32 wide. The
        // fifth ends at 50 and BEST starts at 55, so widening either makes them overlap.
        for (int s = 0; s < 5; s++)
            stars[s] = Btn(scene, go, "btnStar" + (s + 1).ToString(CultureInfo.InvariantCulture), (s + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2(s * 36 - 110, 284), new Vector2(32, 34), o + 2, Light, 18f);
        var best = Btn(scene, go, "btnLevelBest", "BEST", new Vector2(0.5f, 0f), new Vector2(92, 284), new Vector2(74, 34), o + 2, new Color32(120, 190, 240), 16f);
        var play = Btn(scene, go, "btnLevelPlay", "PLAY", new Vector2(0.5f, 1f), new Vector2(-64, -16), new Vector2(118, 46), o + 2, Yellow, 22f);
        var action = Btn(scene, go, "btnLevelAction", "DOWNLOAD", new Vector2(0.5f, 1f), new Vector2(64, -16), new Vector2(118, 46), o + 2, Green, 17f);
        return new LevelCard(go, picture, name, author, figures, stars, play, action, best);
    }
}
