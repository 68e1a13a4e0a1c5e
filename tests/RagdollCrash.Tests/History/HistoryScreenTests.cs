/*
 * Opens the history screen by clicking its button in a headless game and compares its labels,
 * bars, figure and chart with runs whose results are known. Runs go straight into the rig's
 * history file, then the button is clicked and Loaded steps frames until the background read has
 * delivered a summary. Only after that do the screen's parts hold figures to check. One test
 * builds the best score chart directly, without the screen.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.History;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Start;

namespace RagdollCrash.Tests.History;

/// <summary>The history screen, opened from the start screen's HISTORY button over a history of runs.</summary>
public sealed class HistoryScreenTests : IDisposable
{
    readonly StartRig rig = new();
    static readonly DateTime Day = new(2027, 1, 1, 9, 0, 0);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The history lies in the same folder as the rig's preferences file.
    /// </summary>
    string Dir => Path.GetDirectoryName(rig.PrefsFile)!;

    HistoryView View => rig.Host.CurrentScene!.Find("PanelHistory")!.GetComponent<HistoryView>()!;

    /// <summary>Frames until the screen has its figures (read on a thread beside the game).</summary>
    void Loaded()
    {
        // The read runs in real time on another thread, so the loop sleeps a millisecond between
        // frames to let it get on. The cap of 20,000 frames makes a read that never ends fail
        // instead of hanging.
        for (int frames = 0; View.Summary is null; frames++)
        {
            Assert.True(frames < 20_000, "the history screen never showed its figures");
            rig.Host.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void HISTORY_shows_each_map_and_vehicle_the_totals_the_limbs_and_the_best_over_time_and_Esc_returns()
    {
        var writer = RunHistory.Of(rig.Host)!.Writer;
        // The game's own writer opens this file on its own time. Waiting for it keeps the test's
        // opening below from running at the same moment.
        Assert.True(writer.Opened.WaitOne(HistoryWriter.CloseWait));
        HistoryDatabase.Open(HistoryDatabase.PathIn(Dir), rig.Log.Log).AddAll([
            HistoryFolder.Run(0, "NONE", 1200, Day),
            HistoryFolder.Run(0, "TRUCK", 4000, Day.AddMinutes(5)),
            HistoryFolder.Run(1, "NONE", 2500, Day.AddMinutes(9)),
        ]);
        rig.CloseDaily();

        rig.Host.Click("btnHistory");
        Assert.True(View.IsOpen);
        Loaded();

        var parts = View.parts;
        Assert.Equal("3 RUNS KEPT, THE LAST ON 2027-01-01 09:09", parts.Status.text);
        // Every map of the game, in order, those without runs too.
        var maps = parts.Maps.Where(r => r.Root.activeSelf).Select(r => (r.Name.text, r.Best.text, r.Runs.text)).ToArray();
        Assert.Equal(("ROOFTOP YARD", "4000", "2"), maps[0]);
        Assert.Equal(("LOOP RAMP", "2500", "1"), maps[1]);
        // A map without runs shows a dash for its best, not a zero, which would read as a score.
        Assert.All(maps.Skip(2), m => Assert.Equal(("-", "0"), (m.Item2, m.Item3)));
        var vehicles = parts.Vehicles.Where(r => r.Root.activeSelf).Select(r => (r.Name.text, r.Best.text, r.Runs.text));
        // Unlike maps, vehicles are listed only when they have runs. NONE appears as ON FOOT, with
        // the better of 1200 and 2500.
        Assert.Equal([("ON FOOT", "2500", "2"), ("TRUCK", "4000", "1")], vehicles);
        // Three bars of one run each, as tall as each other.
        var bars = parts.Bars.Where(b => b.gameObject.activeSelf).ToArray();
        Assert.Equal(3, bars.Length);
        Assert.Single(bars.Select(b => b.size.Y).Distinct());
        // The head took half of every run: the limb hit most is full red.
        Assert.Equal(1f, parts.Figure.Shares["head"]);
        // Half of each total: 600 + 2000 + 1250 = 3850.
        Assert.StartsWith("HEAD  3850", parts.MostHit[0].text, StringComparison.Ordinal);
        // The best rose once after the first run: a dot for each.
        Assert.Equal(2, parts.Chart.picture!.Shapes.Count(s => s.shape == ShapeKind.Circle));
        Assert.Equal("BEST 4000", parts.ChartLabels[2].text);

        // Escape has to close the history only: the same key press must not also bring up the exit
        // panel.
        rig.Tap(Key.Escape);
        Assert.False(View.IsOpen);
        Assert.False(rig.Shown("panelExit"));
        Assert.True(rig.Shown("btnPlay"));
    }

    /// <summary>
    /// Records stand between 3% and 97% of the width. By time, hours 0, 1 and 2 of 2 give 0.03, 0.5
    /// and 0.97. When a record is dated before the one ahead of it, run numbers are used: runs 1, 5
    /// and 9 of 10 lie 0, 4 and 8 ninths along, so the last stops short of the right edge.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.03f, 0.5f, 0.97f })]
    [InlineData(true, new[] { 0.03f, 0.03f + 0.94f * 4 / 9f, 0.03f + 0.94f * 8 / 9f })]
    public void The_best_score_chart_stands_its_records_by_time_or_by_run_when_the_calendar_went_back(bool wentBack, float[] shares)
    {
        var second = wentBack ? Day.AddDays(-1) : Day.AddHours(1);
        var picture = Game.Screens.BestScoreChart.Build(rig.Host, [(Day, 100, 1), (second, 200, 5), (Day.AddHours(2), 300, 9)], Day.AddHours(2), runs: 10, new System.Numerics.Vector2(400, 100));

        // The chart is 400 wide and 4 units across in positions, so dividing by 4 gives the share
        // of the width.
        var dots = picture.Shapes.Where(s => s.shape == ShapeKind.Circle).Select(s => s.gameObject.position.X / 4f).ToArray();
        Assert.Equal(shares.Length, dots.Length);
        for (int i = 0; i < dots.Length; i++) Assert.Equal(shares[i], dots[i], 0.001f);
    }

    [Fact]
    public void With_no_runs_yet_the_screen_says_so()
    {
        rig.CloseDaily();
        rig.Host.Click("btnHistory");
        Loaded();
        // An empty history still yields a summary, with zero runs, which is what lets Loaded
        // finish.
        Assert.Equal(0, View.Summary!.Runs);
        Assert.Equal("NO RUNS YET: EVERY FINISHED RUN IS KEPT HERE", rig.Text("txtHistoryStatus"));
    }
}
