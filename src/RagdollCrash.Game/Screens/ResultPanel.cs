/*
 * Lays out the panel shown when a run ends and wires it to the components that fill it. Build
 * creates the widgets, mostly with empty or starting texts, then passes them to a ScoreEndGame on
 * the panel's own object, along with point and reward tables made by PerMap from the map
 * catalogue. The panel's animator links the two stages, since its Shown event calls endShow. The
 * returned Parts gives the caller the buttons, for which no click handlers are set here, and the
 * report line and damage column.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>Builds the end-of-run panel: title, the six result lines, the level meter and its buttons.</summary>
public static class ResultPanel
{
    /// <summary>
    /// Five buttons of the same type follow one another, so the compiler won't notice two swapped
    /// in the constructor call; keep the order in step with Build's return. The init properties
    /// start as null! and hold real objects only because Build sets them.
    /// </summary>
    public sealed record Parts(ScoreEndGame Panel, UiButton Replay, UiButton Menu, UiButton MenuAfterTrial, UiButton Claim, UiButton VideoCoins)
    {
        /// <summary>REPLAY: watch the run just ended (its key is P).</summary>
        public UiButton Watch { get; init; } = null!;
        /// <summary>Where the run stands on its way to the leaderboard (pending, then its rank).</summary>
        public UiText RunReport { get; init; } = null!;
        /// <summary>The run's injuries: the damage figure and the vehicle's lost parts.</summary>
        public RunDamagePanel Damage { get; init; } = null!;
    }

    /// <summary>
    /// The position here decides the row, and the figure for it goes into the text at the same
    /// index of TEXTS. Reordering the labels alone would put them beside the wrong figures.
    /// </summary>
    static readonly string[] labels = ["COINS EARNED", "DAMAGE", "AIR TIME", "FLIPS", "BROKEN BONES", "VEHICLE PARTS"];

    public static Parts Build(Scene scene, GameObject canvas, MapData map)
    {
        // Base layer for the whole panel; its parts use offsets up to order + 6, so it spans 50 to
        // 56 and stays below the pause shade at 80.
        const int order = 50;
        // Three columns share the 1000 width: the rows cover x 28 to 468, the damage column 484 to
        // 698 and the meter 1000 - 40 - 250 = 710 to 960. Widening one means moving its
        // neighbours.
        var panel = Panel(scene, "panelResult", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 44), new Vector2(1000, 540), order);
        // Solid, so the frozen level does not show through the figures.
        panel.color = PanelColor.WithAlpha(255);
        var root = panel.gameObject;
        var title = T(scene, root, "txtTitle", "DISMOUNT COMPLETED!", 44f, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(720, 56), order);
        title.color = Yellow;

        // Left: the six lines, label on the left and figure on the right.
        var lines = new UiText[6];
        for (int i = 0; i < 6; i++)
        {
            // Rows are 42 high at a step of 46, so the last (i = 5) runs from 334 to 376. The
            // REPLAY button starts at 540 - 110 - 46 = 384, which leaves 8 between them and no
            // room for a seventh row.
            float y = 104 + i * 46;
            var row = scene.CreateObject("row" + i, root).AddComponent(Place(new UiImage
            {
                color = i % 2 == 0 ? new Color32(255, 255, 255, 18) : new Color32(255, 255, 255, 6),
                cornerRadius = 10f,
                sortingOrder = order + 1,
            }, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28, y), new Vector2(440, 42)));
            var label = T(scene, row.gameObject, "label" + i, labels[i], 22f, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(200, 34), order + 2, TextAlign.Left);
            label.pivot = new Vector2(0f, 0.5f);
            label.color = new Color32(200, 206, 220);
            lines[i] = T(scene, row.gameObject, "line" + i, "", 24f, new Vector2(1f, 0.5f), new Vector2(-14, 0), new Vector2(230, 34), order + 2, TextAlign.Right);
            lines[i].pivot = new Vector2(1f, 0.5f);
        }
        // The coins figure moves 32 further left than the others, from -14 to -46, to leave space
        // for the coin icon at the row's right end.
        var coinRow = lines[0].gameObject.Parent!;
        lines[0].anchoredPosition = new Vector2(-46, 0);
        CoinWidgets.Icon(scene, coinRow, new Vector2(1f, 0.5f), new Vector2(-26, 0), 26f).sortingOrder = order + 3;

        // Right: the map's level meter, its reward and Claim.
        var meterBox = scene.CreateObject("meter", root).AddComponent(Place(new UiGroup { sortingOrder = order + 1 },
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40, 100), new Vector2(250, 280)));
        // The faint full ring is the meter's track. It never changes, so no reference is kept; the
        // yellow ring below has the same place and size one layer higher and starts empty.
        scene.CreateObject("meterBack", meterBox.gameObject).AddComponent(Place(new UiImage
        {
            color = new Color32(255, 255, 255, 40),
            fillMethod = FillMethod.Radial,
            fillAmount = 1f,
            sortingOrder = order + 2,
        }, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(160, 160)));
        var circle = scene.CreateObject("imgCircle", meterBox.gameObject).AddComponent(Place(new UiImage
        {
            color = Yellow,
            fillMethod = FillMethod.Radial,
            fillAmount = 0f,
            sortingOrder = order + 3,
        }, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(160, 160)));
        var levelLabel = T(scene, meterBox.gameObject, "txtLevelLabel", "MAP PROGRESS", 18f, new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(240, 24), order + 2);
        levelLabel.color = new Color32(200, 206, 220);
        var points = T(scene, meterBox.gameObject, "txtRewardPoint", "0/" + map.pointLevel, 26f, new Vector2(0.5f, 0f), new Vector2(0, 102), new Vector2(150, 36), order + 4);
        var tween = points.gameObject.AddComponent(new TextTween { target = points });
        var rewardCoin = T(scene, meterBox.gameObject, "txtRewardCoin", map.rewardLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f,
            new Vector2(0.5f, 0f), new Vector2(16, 200), new Vector2(90, 34), order + 2);
        CoinWidgets.Icon(scene, meterBox.gameObject, new Vector2(0.5f, 0f), new Vector2(-40, 217), 28f).sortingOrder = order + 3;
        // The button's own text stays empty because the caption is a separate text, which lets
        // ScoreEndGame colour it through txtClaim and colorClaimText apart from the button.
        var claim = Button(scene, "btnClaim", meterBox.gameObject, "", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(180, 52));
        claim.sortingOrder = order + 3;
        var claimLabel = T(scene, claim.gameObject, "txtClaim", "CLAIM", 26f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 44), order + 4);
        claimLabel.shadow = false;
        var animCoin = T(scene, meterBox.gameObject, "AnimGetCoin", "+" + map.rewardLevel, 40f, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(200, 50), order + 6);
        animCoin.color = new Color32(255, 220, 90);

        // Bottom: play again, menu (normal or after a trial run), coins for a video.
        var replay = Button(scene, "btnRePlay", root, "PLAY AGAIN", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40, -28), new Vector2(260, 72));
        var menu = Button(scene, "btnTomenu1", root, "MENU", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -28), new Vector2(170, 72));
        // Takes exactly the place and size of PLAY AGAIN, so only one of the two may be visible at
        // a time. It starts hidden, and whoever shows it has to hide the other.
        var menu2 = Button(scene, "btnTomenu2", root, "BACK TO MENU", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-40, -28), new Vector2(260, 72));
        var video = Button(scene, "btnGetCoin", root, "+COINS (VIDEO)", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30, -28), new Vector2(230, 72));
        menu.color = new Color32(235, 235, 240);
        menu2.color = new Color32(235, 235, 240);
        video.color = new Color32(120, 210, 120);
        foreach (var b in new[] { replay, menu, menu2, video }) b.sortingOrder = order + 3;
        menu2.gameObject.SetActive(false);

        var anim = root.AddComponent(new PanelAnimator { panel = panel });
        // Added after the widgets because it takes references to them. In both claim colour arrays
        // index 0 is the grey look and index 1 the bright one, so the same index gives a matching
        // button and caption.
        var end = root.AddComponent(new ScoreEndGame
        {
            anim = anim,
            TEXTS = lines,
            btnGetCoin = video.gameObject,
            txtTitle = title,
            goPanelVe = meterBox.gameObject,
            PointLevel = PerMap(scene, map, m => m.pointLevel),
            RewardLevel = PerMap(scene, map, m => m.rewardLevel),
            Claim = claim,
            txtRewardPoint = points,
            rewardPointTween = tween,
            txtRewardCoin = rewardCoin,
            txtAnimCoin = animCoin,
            imgCircle = circle,
            AnimGetCoin = animCoin.gameObject,
            btnClaimSprites = [new Color32(150, 150, 160), Yellow],
            txtClaim = claimLabel,
            colorClaimText = [new Color32(90, 90, 100), Ink],
        });
        // Needs both components to exist: the animator is built first because ScoreEndGame holds
        // it, and the handler is attached afterwards.
        anim.Shown += end.endShow;
        var watch = WatchButton(scene, root, order);
        // Beside REPLAY, under the meter: the run's way to the leaderboard.
        var heading = T(scene, root, "txtRunReportLabel", "", 14f, new Vector2(0f, 1f), new Vector2(372, -136), new Vector2(380, 22), order + 2, TextAlign.Left);
        heading.color = new Color32(200, 206, 220);
        heading.shadow = false;
        var report = T(scene, root, "txtRunReport", "", 18f, new Vector2(0f, 1f), new Vector2(372, -110), new Vector2(380, 26), order + 2, TextAlign.Left);
        report.shadow = false;
        root.AddComponent(new Online.RunReportLine { label = heading, line = report });
        // Between the lines and the meter.
        var damage = RunDamagePanel.Build(scene, root, new Vector2(484, 100), new Vector2(214, 330), order + 1);
        // The video button is shared: ScoreEndGame holds its object as btnGetCoin, while the
        // caller gets the button itself.
        return new Parts(end, replay, menu, menu2, claim, video) { Watch = watch, RunReport = report, Damage = damage };
    }

    /// <summary>REPLAY (P), under the six lines: watch the run again.</summary>
    static UiButton WatchButton(Scene scene, GameObject root, int order)
    {
        // Held from the bottom edge as the row below it is, so the two never meet while the panel scales in.
        var watch = Button(scene, "btnWatchReplay", root, "REPLAY (P)", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(138, -110), new Vector2(220, 46));
        watch.fontSize = 22f;
        Shell.PromptText.On(watch, "REPLAY ({P})");
        watch.color = new Color32(120, 190, 240);
        watch.sortingOrder = order + 3;
        return watch;
    }

    /// <summary>One value per map number, from the catalogue (or the map alone without one).</summary>
    static int[] PerMap(Scene scene, MapData current, Func<MapData, int> pick)
    {
        // Without a catalogue, or with an empty one, the result is a single value at index 0,
        // whatever the current map's number is. Otherwise the current map is not consulted at all.
        var maps = scene.Host.GetService<MapCatalogue>()?.Maps;
        if (maps is null || maps.Count == 0) return [pick(current)];
        int max = 0;
        foreach (var m in maps) max = Math.Max(max, m.number);
        // Indexed by map number, not by place in the list, hence the extra slot: maps 1, 2 and 4
        // give five entries, with 0 left at indexes 0 and 3. If two maps share a number the later
        // one wins, and a negative number would throw.
        var values = new int[max + 1];
        foreach (var m in maps) values[m.number] = pick(m);
        return values;
    }

    /// <summary>
    /// Wraps the shared Text helper to set the layer as well, so that a text's order is given in
    /// the same call that places it.
    /// </summary>
    static UiText T(Scene scene, GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, int order, TextAlign align = TextAlign.Center)
    {
        var t = Text(scene, name, parent, text, size, anchor, position, box, align);
        t.sortingOrder = order;
        return t;
    }
}
