using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The leaderboard view: the top rows of the backend's board with the player's own rank, or,
/// offline, the player's own best score on every map. The arrows beside the status line go from the sum
/// of the maps to each map's own board, whose rows have WATCH for the run that set them; MY RUNS lists
/// the player's own runs with their verdicts.</summary>
public static class LeaderboardScreen
{
    /// <summary>One line of the board: rank, name, score, and WATCH for a map's best run.</summary>
    public sealed record Row(GameObject Root, UiText Rank, UiText Name, UiText Score)
    {
        public UiButton Watch { get; init; } = null!;
    }

    public sealed record Parts(GameObject Root, UiImage Board, UiText Title, UiText Status, Row[] Rows, UiText Footer, UiButton Close)
    {
        /// <summary>The previous and the next board (the sum of the maps, then each map).</summary>
        public UiButton Previous { get; init; } = null!;
        public UiButton Next { get; init; } = null!;
        /// <summary>MY RUNS: the player's own runs; on that list it reads BOARD and goes back.</summary>
        public UiButton MyRuns { get; init; } = null!;
    }

    public const int RowCount = 12;
    public const int Order = 90;

    public static Parts Build(Scene scene, GameObject canvas)
    {
        // The shade catches every click behind the board; a click on it closes the board.
        var shade = scene.CreateObject("PanelLeaderboard", canvas).AddComponent(Place(new UiButton
        {
            label = "",
            color = new Color32(0, 0, 0, 140),
            cornerRadius = 0f,
            sortingOrder = Order,
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000)));
        var root = shade.gameObject;
        var panel = Panel(scene, "imgLeaderboard", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 660), Order + 1);
        panel.color = PanelColor.WithAlpha(255);
        var title = Text(scene, "txtLbTitle", panel.gameObject, "LEADERBOARD", 42f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(700, 54));
        title.color = Yellow;
        title.sortingOrder = Order + 2;
        var status = Text(scene, "txtLbStatus", panel.gameObject, "", 22f, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(700, 30));
        status.color = new Color32(180, 196, 220);
        status.shadow = false;
        status.sortingOrder = Order + 2;

        var rows = new Row[RowCount];
        for (int i = 0; i < rows.Length; i++)
        {
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var line = scene.CreateObject("lbRow" + n, panel.gameObject);
            float y = 146 + 34 * i;
            var rank = Text(scene, "txtLbRank" + n, line, "", 26f, new Vector2(0f, 0f), new Vector2(40, y), new Vector2(80, 34), TextAlign.Left);
            var name = Text(scene, "txtLbName" + n, line, "", 26f, new Vector2(0f, 0f), new Vector2(130, y), new Vector2(400, 34), TextAlign.Left);
            var score = Text(scene, "txtLbScore" + n, line, "", 26f, new Vector2(1f, 0f), new Vector2(-150, y), new Vector2(180, 34), TextAlign.Right);
            rank.pivot = name.pivot = new Vector2(0f, 0.5f);
            score.pivot = new Vector2(1f, 0.5f);
            rank.sortingOrder = name.sortingOrder = score.sortingOrder = Order + 2;
            var watch = Button(scene, "btnLbWatch" + n, line, "WATCH", new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-30, y), new Vector2(104, 30));
            watch.fontSize = 17f;
            watch.color = new Color32(120, 190, 240);
            watch.sortingOrder = Order + 3;
            rows[i] = new Row(line, rank, name, score) { Watch = watch };
        }
        var footer = Text(scene, "txtLbFooter", panel.gameObject, "", 28f, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(700, 40));
        footer.color = Yellow;
        footer.sortingOrder = Order + 2;
        var close = Button(scene, "btnCloseLB", panel.gameObject, "CLOSE", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(200, 60));
        close.color = new Color32(235, 235, 240);
        close.sortingOrder = Order + 3;
        var myRuns = Button(scene, "btnMyRuns", panel.gameObject, "MY RUNS", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -24), new Vector2(200, 60));
        myRuns.color = new Color32(120, 190, 240);
        myRuns.sortingOrder = Order + 3;
        var previous = Button(scene, "btnLbPrevious", panel.gameObject, "<", new Vector2(0f, 0f), new Vector2(0f, 0.5f), new Vector2(30, 111), new Vector2(52, 36));
        var next = Button(scene, "btnLbNext", panel.gameObject, ">", new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-30, 111), new Vector2(52, 36));
        foreach (var arrow in new[] { previous, next })
        {
            arrow.fontSize = 24f;
            arrow.color = new Color32(235, 235, 240);
            arrow.sortingOrder = Order + 3;
        }
        root.SetActive(false);
        return new Parts(root, panel, title, status, rows, footer, close) { Previous = previous, Next = next, MyRuns = myRuns };
    }
}
