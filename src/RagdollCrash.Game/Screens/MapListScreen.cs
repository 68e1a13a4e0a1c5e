/*
 * Builds the map list as one wide strip of cards that moves inside the panel, and draws each map's
 * picture from its platform polygons. Build works out how far the strip may travel, makes a card
 * and a picture for each map, then attaches the components that manage, scroll and select, and
 * last wires the clicks that depend on them. Pictures come from a cache kept as a host service; on
 * a miss, PlayArea chooses the visible box and Clip cuts each platform to it. Cards, pictures,
 * names and prices all follow the order of the maps list, so one index must fit them all.
 */
using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The map list panel: a strip of map cards across the screen, each with a picture drawn from
/// the map's own ground, its name, and while it is locked an overlay with its price and UNLOCK.</summary>
public static class MapListScreen
{
    /// <summary>
    /// Build gives Back no click handler; the caller gets the button here to attach one.
    /// </summary>
    public sealed record Parts(GameObject Root, SelectMapManager Maps, ScrollViewMap Scroll, MapListControls Controls, UiButton Back);

    public const int Order = 40;
    public static readonly Vector2 CardSize = new(300, 380);
    public const float Gap = 24f;
    /// <summary>Space kept free at each end of the strip when it is wider than the screen.</summary>
    public const float Margin = 60f;
    /// <summary>
    /// Sets both the frame on the card and the proportions PlayArea fits its box to, so a change
    /// here also changes how much of a map is shown.
    /// </summary>
    static readonly Vector2 PictureSize = new(276, 200);

    public static Parts Build(Scene scene, GameObject canvas, UiText coinText, IReadOnlyList<MapData> maps)
    {
        var root = Overlay(scene, "panelMap", canvas, Order, dim: 205);
        Entrance(root);
        var r = root.gameObject;
        Label(scene, r, "txtMapTitle", "CHOOSE A MAP", 48f, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(700, 60), Order + 1, Yellow);
        Label(scene, r, "txtMapHint", "ARROWS OR DRAG TO BROWSE - ENTER TO PLAY - ESC TO GO BACK", 18f, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(900, 24), Order + 1, Muted);
        var back = Btn(scene, r, "btnBackMap", "BACK", new Vector2(0.5f, 1f), new Vector2(0, -58), new Vector2(220, 68), Order + 1, Light);

        float pitch = CardSize.X + Gap;
        // The last card has no gap after it: three maps give 3 * 324 - 24 = 948. With no maps this
        // is -24, which is why the content's width below is held to at least 1.
        float strip = maps.Count * pitch - Gap;
        float width = Canvas.ReferenceSize.X;
        float minX, maxX;
        // A strip that fits is centred, and equal limits leave it no travel. Otherwise maxX puts
        // the first card one Margin from the left edge and minX puts the last card's end one
        // Margin from the right.
        if (strip <= width - 2 * Margin) minX = maxX = (width - strip) / 2f;
        else
        {
            maxX = Margin;
            minX = width - Margin - strip;
        }
        // Pivot and anchor are both at the left, so the x position is the strip's left edge and
        // can be compared directly with minX and maxX. It starts at maxX, showing the first card.
        var content = scene.CreateObject("contentMaps", r).AddComponent(Place(new UiGroup { sortingOrder = Order + 2 },
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(maxX, 0), new Vector2(MathF.Max(strip, 1f), CardSize.Y)));
        var pictures = new TemplatePicture?[maps.Count];
        for (int i = 0; i < maps.Count; i++)
        {
            Card(scene, content.gameObject, i, pitch, maps[i]);
            pictures[i] = Picture(scene.Host, maps[i]);
        }
        // A child of the strip, so it moves along with the cards. Its pivot is its centre while a
        // card's is its corner, so its position has to be a card's centre. Order + 12 is above a
        // card's highest layer, Order + 9.
        var highlight = scene.CreateObject("mapHighlight", content.gameObject).AddComponent(Place(new UiImage
        {
            color = Color32.Clear,
            outlineColor = Yellow,
            cornerRadius = 22f,
            sortingOrder = Order + 12,
        }, Vector2.Zero, Centre, Vector2.Zero, CardSize));

        var list = r.AddComponent(new SelectMapManager
        {
            btnMaps = content.gameObject,
            txtCoin = coinText,
            imgMaps = pictures,
            nameMaps = [.. maps.Select(m => m.name)],
            prices = [.. maps.Select(m => m.price)],
        });
        var scroll = r.AddComponent(new ScrollViewMap { rectContent = content, minX = minX, maxX = maxX });
        // The strip of cards scrolls sideways only: a drag that wanders up or down leaves it in its row.
        r.AddComponent(new ScrollViewScript { rectContent = content, min = 0f, max = 0f });
        var controls = r.AddComponent(new MapListControls { maps = list, scroll = scroll, pitch = pitch, viewWidth = width, highlight = highlight });
        foreach (var child in content.gameObject.Children)
        {
            // The highlight is a child of the strip too, but has no ButtonChooseMap and is passed
            // over here.
            if (child.GetComponent<ButtonChooseMap>() is not { } b) continue;
            child.GetComponent<UiButton>()!.onClick += () =>
            {
                // The release that ends a drag is not a choice.
                if (controls.Dragged) return;
                // The selection moves to the clicked card before the choice is acted on. Card does
                // not set indexMap, so it is read at the click and not while wiring.
                controls.Select(b.indexMap, follow: false);
                b.clickChooseMap();
            };
            // The search starts at the lock panel, so it finds UNLOCK and not the card's own
            // button or WATCH BEST, which lie outside it.
            b.panelBlock.GetComponentInChildren<UiButton>()!.onClick += () =>
            {
                if (controls.Dragged) return;
                controls.Select(b.indexMap, follow: false);
                b.clickUnlock();
            };
        }
        return new Parts(r, list, scroll, controls, back);
    }

    static void Card(Scene scene, GameObject content, int i, float pitch, MapData map)
    {
        int o = Order + 3;
        // The whole card is the button; the PLAY text on it is only a label with no handler of its
        // own.
        var card = scene.CreateObject("btnMap" + i.ToString(CultureInfo.InvariantCulture), content).AddComponent(Place(new UiButton
        {
            label = "",
            color = new Color32(52, 60, 78),
            cornerRadius = 20f,
            sortingOrder = o,
        }, Vector2.Zero, Vector2.Zero, new Vector2(i * pitch, 0), CardSize));
        var go = card.gameObject;
        var frame = scene.CreateObject("imgMapFrame", go).AddComponent(Place(new UiImage { color = Color32.Hex(map.skyBottom), outlineColor = Color32.Hex(map.skyTop), cornerRadius = 14f, sortingOrder = o + 1 },
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 12), PictureSize));
        var picture = scene.CreateObject("imgMap", frame.gameObject).AddComponent(Place(new UiPicture { sortingOrder = o + 2, fill = 1f },
            Centre, Centre, Vector2.Zero, PictureSize - new Vector2(8, 8)));
        var name = Label(scene, go, "txtName", "", 28f, new Vector2(0.5f, 0f), new Vector2(0, 244), new Vector2(276, 38), o + 2);
        Label(scene, go, "txtPlayMap", "PLAY", 28f, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(200, 40), o + 2, Yellow);

        // The lock: a dark veil, a padlock on the picture, the price on UNLOCK at the bottom.
        var block = scene.CreateObject("panelBlock", go).AddComponent(Place(new UiImage { color = new Color32(10, 12, 18, 150), cornerRadius = 20f, sortingOrder = o + 4 },
            Vector2.Zero, Vector2.Zero, Vector2.Zero, CardSize));
        var b = block.gameObject;
        Padlock(scene, b, new Vector2(0.5f, 0f), new Vector2(0, 112), o + 5);
        var unlock = Btn(scene, b, "btnUnlock" + i.ToString(CultureInfo.InvariantCulture), "", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(220, 60), o + 5, Green);
        Coin(scene, unlock.gameObject, new Vector2(0f, 0.5f), new Vector2(30, 0), 32f, o + 6);
        var price = Label(scene, unlock.gameObject, "txtPrice", "", 26f, new Vector2(0f, 0.5f), new Vector2(56, -9), new Vector2(150, 30), o + 6, Ink, TextAlign.Left);
        // With the pivot at the left middle, x = 56 is where the text starts, so a longer price
        // grows away from the coin instead of over it.
        price.pivot = new Vector2(0f, 0.5f);
        price.shadow = false;
        var caption = Label(scene, unlock.gameObject, "txtUnlock", "UNLOCK", 16f, new Vector2(0f, 0.5f), new Vector2(56, 14), new Vector2(150, 20), o + 6, Ink, TextAlign.Left);
        caption.pivot = new Vector2(0f, 0.5f);
        caption.shadow = false;

        go.AddComponent(new ButtonChooseMap { panelBlock = b, txtPrice = price, txtName = name, imgMap = picture });
        // Keyed by the map's number, not its place in the list. At o + 3 the button lies under the
        // lock veil at o + 4.
        MapListWatch.Add(scene, go, map.number, o + 3);
    }

    static void Padlock(Scene scene, GameObject parent, Vector2 anchor, Vector2 at, int order)
    {
        // The shackle reaches 4 units below the given point and the body starts 17 above it. The
        // body has the higher order and hides the shackle's lower end.
        scene.CreateObject("lockShackle", parent).AddComponent(Place(new UiImage
        {
            color = Color32.Clear,
            outlineColor = new Color32(235, 235, 240),
            cornerRadius = 22f,
            sortingOrder = order,
        }, anchor, Centre, at + new Vector2(0, -24), new Vector2(44, 56)));
        scene.CreateObject("lockBody", parent).AddComponent(Place(new UiImage
        {
            color = new Color32(235, 235, 240),
            cornerRadius = 8f,
            sortingOrder = order + 1,
        }, anchor, Centre, at + new Vector2(0, 8), new Vector2(64, 50)));
    }

    /// <summary>The map's ground as a small picture: its platforms in their colours, clipped to the part
    /// of the map a run plays on.</summary>
    public static TemplatePicture Picture(GameHost host, MapData map)
    {
        // Made once a launch: the map list and the trial offer of every game scene show the same ones.
        var made = host.GetService<MapPictures>();
        if (made is null) host.AddService(made = new MapPictures());
        if (made.Pictures.TryGetValue(map, out var picture)) return picture;
        return made.Pictures[map] = MakePicture(host, map);
    }

    /// <summary>The pictures made so far, by map.</summary>
    sealed class MapPictures
    {
        /// <summary>
        /// Compared by reference: the same MapData object finds its picture again, while another
        /// object with equal contents gets one of its own.
        /// </summary>
        public readonly Dictionary<MapData, TemplatePicture> Pictures = new(ReferenceEqualityComparer.Instance);
    }

    static TemplatePicture MakePicture(GameHost host, MapData map)
    {
        var (lo, hi) = PlayArea(map);
        return host.Picture(new DelegateTemplate("picture " + map.name, scene =>
        {
            var root = scene.CreateObject("map picture");
            // An empty shape that spans the window, so that the picture keeps its sky above the ground.
            root.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = [lo, new(hi.X, lo.Y), hi, new(lo.X, hi.Y)], color = Color32.Clear, sortingOrder = -1 });
            foreach (var p in map.platforms)
            {
                var pts = Clip(p.points.Select(q => new Vector2(q[0], q[1])).ToList(), lo, hi);
                // A platform wholly outside the box is cut to nothing, and one that merely touches
                // it can be left with fewer points than a polygon needs.
                if (pts.Count < 3) continue;
                bool building = p.style == "building";
                root.AddComponent(new ShapeRenderer
                {
                    shape = ShapeKind.Polygon,
                    points = [.. pts],
                    color = Color32.Hex(building ? map.buildingColor : map.groundColor),
                    topEdgeColor = Color32.Hex(building ? map.buildingTop : map.groundTop),
                    outlineColor = Color32.Hex(building ? map.buildingOutline : map.groundOutline),
                    outlineWidth = 1.5f,
                    sortingOrder = building ? 2 : 0,
                });
            }
            return root;
        }));
    }

    /// <summary>The box a picture shows: the pieces narrower than a long floor, with a margin, widened or
    /// heightened (upwards, keeping the ground at the bottom) to the picture's proportions.</summary>
    static (Vector2 Lo, Vector2 Hi) PlayArea(MapData map)
    {
        // Starting inside out lets the first point set both corners, and lo.X > hi.X afterwards
        // means that no point was included.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        void Include(IEnumerable<float[]> pts)
        {
            foreach (var q in pts)
            {
                lo = Vector2.Min(lo, new Vector2(q[0], q[1]));
                hi = Vector2.Max(hi, new Vector2(q[0], q[1]));
            }
        }
        foreach (var p in map.platforms)
        {
            // Each platform needs at least one point, as Min and Max throw on an empty sequence.
            // Those wider than 60 are left out so that a long floor does not shrink everything
            // else.
            float w = p.points.Max(q => q[0]) - p.points.Min(q => q[0]);
            if (w <= 60f) Include(p.points);
        }
        // If every platform is wide, all of them count after all. A map without platforms still
        // has no bounds and gets a fixed box of 20 by 14.
        if (lo.X > hi.X) foreach (var p in map.platforms) Include(p.points);
        if (lo.X > hi.X) return (new Vector2(-10, -2), new Vector2(10, 12));
        lo -= new Vector2(2f, 2f);
        hi += new Vector2(2f, 3f);
        // The aspect is 276 / 200 = 1.38. A box of 10 by 20 is too narrow and gains 17.6 in width,
        // half on each side; one of 24 by 15 is too flat and grows upwards to about 17.4. The
        // margins added above keep both sizes over zero.
        float aspect = PictureSize.X / PictureSize.Y;
        var size = hi - lo;
        if (size.X / size.Y < aspect)
        {
            float extra = size.Y * aspect - size.X;
            lo.X -= extra / 2f;
            hi.X += extra / 2f;
        }
        else hi.Y = lo.Y + size.X / aspect;
        return (lo, hi);
    }

    /// <summary>A convex polygon cut to a box, one side at a time.</summary>
    static List<Vector2> Clip(List<Vector2> poly, Vector2 lo, Vector2 hi)
    {
        // Each pass cuts what the one before left. The divisions cannot meet a zero, because
        // ClipSide calls cut only when a and b lie on different sides of the line, so their
        // coordinates differ. With lo.X = 0, an edge from (-2, 0) to (6, 4) gives t = 0.25 and the
        // point (0, 1).
        poly = ClipSide(poly, v => v.X - lo.X, (a, b) => Cross(a, b, (lo.X - a.X) / (b.X - a.X)));
        poly = ClipSide(poly, v => hi.X - v.X, (a, b) => Cross(a, b, (hi.X - a.X) / (b.X - a.X)));
        poly = ClipSide(poly, v => v.Y - lo.Y, (a, b) => Cross(a, b, (lo.Y - a.Y) / (b.Y - a.Y)));
        poly = ClipSide(poly, v => hi.Y - v.Y, (a, b) => Cross(a, b, (hi.Y - a.Y) / (b.Y - a.Y)));
        return poly;
    }

    static Vector2 Cross(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    /// <summary>
    /// One pass of Sutherland-Hodgman clipping: inside gives a signed distance, and zero counts as
    /// inside. Walking the edges in order keeps the polygon's winding. An empty list comes back
    /// empty, since the loop and its modulo never run.
    /// </summary>
    static List<Vector2> ClipSide(List<Vector2> poly, Func<Vector2, float> inside, Func<Vector2, Vector2, Vector2> cut)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            // The modulo joins the last point to the first, so the closing edge is cut as well.
            var b = poly[(i + 1) % poly.Count];
            bool ina = inside(a) >= 0f, inb = inside(b) >= 0f;
            if (ina) result.Add(a);
            // Added after a, and before the next turn adds b, so the crossing falls between them.
            // An edge that starts exactly on the line and leaves the box yields that point twice.
            if (ina != inb) result.Add(cut(a, b));
        }
        return result;
    }
}
