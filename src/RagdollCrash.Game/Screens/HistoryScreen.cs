/*
 * Builds the run history overlay once, leaves it hidden, and returns references to the parts whose
 * content changes. Build lays out the panel on a fixed grid in reference pixels: two tables from
 * Table and a bar strip from Histogram on the left, the damage figure and the score chart on the
 * right, each section inside a captioned plate made by Boxed. No run data is read here: value
 * texts start empty and bars start inactive. The HistoryView on the root receives the whole Parts
 * record, so it can reach these pieces without looking them up by name.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The history screen over the start screen: the best score and the runs per map and per
/// vehicle, a histogram of the totals, the damage per limb over every run on the figure, and the best
/// score over time.</summary>
public static class HistoryScreen
{
    /// <summary>One line of a table: name, best score, runs.</summary>
    public sealed record Row(GameObject Root, UiText Name, UiText Best, UiText Runs);

    /// <summary>
    /// Holds what varies after Build; titles, captions and column heads are left out because their
    /// text is fixed. Maps and Vehicles have TableRows entries each, Bars has BarCount, BarLabels
    /// and ChartLabels have three, and MostHit has six.
    /// </summary>
    public sealed record Parts(GameObject Root, UiText Status, Row[] Maps, Row[] Vehicles, UiImage[] Bars, UiText[] BarLabels,
        DamageFigure Figure, UiText[] MostHit, UiPicture Chart, UiText[] ChartLabels, UiButton Close, HistoryView View);

    /// <summary>
    /// The base of the overlay's layers: the panel is at 93, section plates and the panel's own
    /// labels at 94, section contents at 95 and the bars at 96. A new element needs a number above
    /// the plate it lies on.
    /// </summary>
    public const int Order = 92;
    /// <summary>
    /// With a pitch of 23 from 36, the twelfth row starts at 36 + 11 * 23 = 289 and is 22 high, so
    /// it ends at 311 in a box of 320. A thirteenth would run past the edge unless the box or the
    /// pitch changes too.
    /// </summary>
    public const int TableRows = 12;
    /// <summary>
    /// Sets the bar width as well: 600 / 20 gives each bar a cell of 30.
    /// </summary>
    public const int BarCount = 20;
    /// <summary>The chart's box in reference pixels: the picture is drawn to fill it.</summary>
    public static readonly Vector2 ChartSize = new(470, 130);
    /// <summary>
    /// The area the bars stand in; its height of 96 is the room a full bar has, between the caption
    /// and the labels at 126.
    /// </summary>
    public static readonly Vector2 BarsSize = new(600, 96);
    /// <summary>
    /// White at an alpha of 12 out of 255, so a section's plate only slightly lightens the panel
    /// under it.
    /// </summary>
    static readonly Color32 Box = new(255, 255, 255, 12);

    /// <summary>
    /// Creates everything in one pass and returns with the root inactive, so showing the screen
    /// later is a matter of activating and filling it.
    /// </summary>
    public static Parts Build(Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, "PanelHistory", canvas, Order);
        Entrance(root);
        var panel = Panel(scene, "imgHistory", root.gameObject, Centre, Centre, Vector2.Zero, new Vector2(1200, 680), Order + 1);
        // Full alpha keeps the screen underneath from showing through the tables.
        panel.color = PanelColor.WithAlpha(255);
        var p = panel.gameObject;
        const int o = Order + 2;
        Label(scene, p, "txtHistoryTitle", "RUN HISTORY", 42f, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(700, 50), o, Yellow);
        var status = Label(scene, p, "txtHistoryStatus", "", 20f, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1100, 26), o, Muted);
        status.shadow = false;

        // The left column is 630 wide: tables at 30 to 340 and 350 to 660, both ending at 104 +
        // 320 = 424, then the histogram from 434 to 584. The right column's chart box also ends at
        // 584, so moving one section means checking its neighbours.
        var maps = Table(scene, p, "Map", "MAP", new Vector2(30, 104));
        var vehicles = Table(scene, p, "Vehicle", "VEHICLE", new Vector2(350, 104));
        var (bars, barLabels) = Histogram(scene, p, new Vector2(30, 434));

        // Right: the figure with the limbs hit most, then the best score over time.
        var figureBox = Boxed(scene, p, "historyFigureBox", new Vector2(680, 104), new Vector2(490, 270), "DAMAGE BY LIMB, ALL RUNS");
        var figure = DamageFigure.Build(scene, figureBox, "imgHistoryFigure", new Vector2(0f, 0f), new Vector2(10, 32), new Vector2(220, 230), o + 1);
        Label(scene, figureBox, "txtMostHitTitle", "HIT MOST", 18f, new Vector2(0f, 0f), new Vector2(244, 40), new Vector2(230, 24), o + 1, Muted, TextAlign.Left).shadow = false;
        var most = new UiText[6];
        for (int i = 0; i < most.Length; i++)
        {
            // Six lines at a pitch of 30 end at 70 + 5 * 30 + 26 = 246, inside the box's 270, and
            // start at 244 to clear the figure, which ends at 230.
            most[i] = Label(scene, figureBox, "txtMostHit" + i, "", 18f, new Vector2(0f, 0f), new Vector2(244, 70 + i * 30), new Vector2(236, 26), o + 1, null, TextAlign.Left);
            most[i].shadow = false;
        }

        var chartBox = Boxed(scene, p, "historyChartBox", new Vector2(680, 384), new Vector2(490, 200), "BEST SCORE OVER TIME");
        var chart = scene.CreateObject("imgBestOverTime", chartBox).AddComponent(Place(new UiPicture { fill = 1f, sortingOrder = o + 1 },
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10, 32), ChartSize));
        // Index 0 sits under the chart's left end, 1 under its right end, and 2 shares the
        // caption's line at the right. The chart ends at 32 + 130 = 162, so the first two start at
        // 170.
        var chartLabels = new UiText[3];
        chartLabels[0] = Label(scene, chartBox, "txtChartFrom", "", 15f, new Vector2(0f, 0f), new Vector2(10, 170), new Vector2(230, 22), o + 1, Muted, TextAlign.Left);
        chartLabels[1] = Label(scene, chartBox, "txtChartTo", "", 15f, new Vector2(0f, 0f), new Vector2(250, 170), new Vector2(230, 22), o + 1, Muted, TextAlign.Right);
        chartLabels[2] = Label(scene, chartBox, "txtChartBest", "", 18f, new Vector2(0f, 0f), new Vector2(280, 4), new Vector2(200, 24), o + 1, Yellow, TextAlign.Right);
        foreach (var l in chartLabels) l.shadow = false;

        var close = Btn(scene, p, "btnCloseHistory", "BACK", new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(200, 56), o, Light);
        // The view and the record refer to each other: the component has to exist before Parts can
        // hold it, so its parts field is filled just afterwards.
        var view = root.gameObject.AddComponent(new HistoryView());
        var parts = new Parts(root.gameObject, status, maps, vehicles, bars, barLabels, figure, most, chart, chartLabels, close, view);
        view.parts = parts;
        close.onClick += view.Close;
        // Comes last, once the view has its parts and the close button its handler.
        root.gameObject.SetActive(false);
        return parts;
    }

    /// <summary>A box with a caption; its children are laid out from its top left.</summary>
    static GameObject Boxed(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, string caption)
    {
        // The plate is one layer above the panel and its caption one higher; callers put their
        // contents at Order + 3 or above for the same reason.
        var box = scene.CreateObject(name, parent).AddComponent(Place(new UiImage { color = Box, cornerRadius = 14f, sortingOrder = Order + 2 },
            new Vector2(0f, 0f), new Vector2(0f, 0f), at, size));
        Label(scene, box.gameObject, name + "Caption", caption, 18f, new Vector2(0f, 0f), new Vector2(12, 6), new Vector2(size.X - 24, 24), Order + 3, Muted, TextAlign.Left).shadow = false;
        return box.gameObject;
    }

    /// <summary>
    /// Builds both tables; name goes into each object's name ("Map" gives txtMapBest0) and so keeps
    /// the two tables' objects apart, while title is only shown.
    /// </summary>
    static Row[] Table(Scene scene, GameObject parent, string name, string title, Vector2 at)
    {
        var box = Boxed(scene, parent, "history" + name + "Table", at, new Vector2(310, 320), "BY " + title);
        const int o = Order + 3;
        Label(scene, box, "txt" + name + "BestHead", "BEST", 16f, new Vector2(0f, 0f), new Vector2(160, 8), new Vector2(80, 22), o, Muted, TextAlign.Right).shadow = false;
        Label(scene, box, "txt" + name + "RunsHead", "RUNS", 16f, new Vector2(0f, 0f), new Vector2(244, 8), new Vector2(56, 22), o, Muted, TextAlign.Right).shadow = false;
        var rows = new Row[TableRows];
        for (int i = 0; i < rows.Length; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // A row's three texts share one parent, so a whole row can be switched off through
            // Row.Root. The parent is given no position, which is why each text carries the full y
            // of its row.
            var line = scene.CreateObject("history" + name + "Row" + n, box);
            float y = 36 + i * 23;
            var label = Label(scene, line, "txt" + name + "Name" + n, "", 17f, new Vector2(0f, 0f), new Vector2(12, y), new Vector2(150, 22), o, null, TextAlign.Left);
            var best = Label(scene, line, "txt" + name + "Best" + n, "", 17f, new Vector2(0f, 0f), new Vector2(160, y), new Vector2(80, 22), o, Yellow, TextAlign.Right);
            var runs = Label(scene, line, "txt" + name + "Runs" + n, "", 17f, new Vector2(0f, 0f), new Vector2(244, y), new Vector2(56, 22), o, null, TextAlign.Right);
            label.shadow = best.shadow = runs.shadow = false;
            rows[i] = new Row(line, label, best, runs);
        }
        return rows;
    }

    /// <summary>
    /// Returns the bars from left to right, and the labels for the left end, the middle and the
    /// right end.
    /// </summary>
    static (UiImage[], UiText[]) Histogram(Scene scene, GameObject parent, Vector2 at)
    {
        var box = Boxed(scene, parent, "historyHistogram", at, new Vector2(630, 150), "RUNS BY TOTAL");
        var area = scene.CreateObject("historyBars", box).AddComponent(Place(new UiGroup { sortingOrder = Order + 3 },
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(15, 30), BarsSize));
        // The axis the bars stand on.
        scene.CreateObject("historyBarsAxis", area.gameObject).AddComponent(Place(new UiImage { color = new Color32(255, 255, 255, 60), cornerRadius = 1f, sortingOrder = Order + 3 },
            new Vector2(0f, 1f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(BarsSize.X, 2)));
        var bars = new UiImage[BarCount];
        float w = BarsSize.X / BarCount;
        for (int i = 0; i < bars.Length; i++)
        {
            // Each bar is anchored and pivoted at the bottom left, so raising its height makes it
            // grow upwards from the axis. With cells of 30, bar 3 starts at 3 * 30 + 2 = 92 and is
            // 26 wide, which leaves a gap of 4 to the next.
            bars[i] = scene.CreateObject("historyBar" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), area.gameObject).AddComponent(Place(new UiImage
            {
                color = Yellow,
                cornerRadius = 3f,
                sortingOrder = Order + 4,
            }, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(i * w + 2, 0), new Vector2(w - 4, 0)));
            // A bar starts with no height and inactive; filling it takes both a height and an
            // activation.
            bars[i].gameObject.SetActive(false);
        }
        var labels = new UiText[3];
        labels[0] = Label(scene, box, "txtBarsFrom", "", 15f, new Vector2(0f, 0f), new Vector2(15, 126), new Vector2(120, 20), Order + 3, Muted, TextAlign.Left);
        // Centred under the bars: 255 + 60 = 315 is half of the box's 630. The outer labels line
        // up with the bar area's ends at 15 and 615.
        labels[1] = Label(scene, box, "txtBarsMid", "", 15f, new Vector2(0f, 0f), new Vector2(255, 126), new Vector2(120, 20), Order + 3, Muted);
        labels[2] = Label(scene, box, "txtBarsTo", "", 15f, new Vector2(0f, 0f), new Vector2(495, 126), new Vector2(120, 20), Order + 3, Muted, TextAlign.Right);
        foreach (var l in labels) l.shadow = false;
        return (bars, labels);
    }
}
