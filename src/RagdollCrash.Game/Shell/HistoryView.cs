using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.History;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The history screen's behaviour: opening it reads the history beside the game (the frame goes on
/// meanwhile, the screen says it is loading) and fills the tables and pictures when the figures come.
/// BACK or Esc closes it.
/// </summary>
public sealed class HistoryView : Component
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    public const string PlayerLevels = "PLAYER LEVELS";

    public HistoryScreen.Parts parts = null!;
    Task<(HistorySummary? Summary, string? Problem)>? loading;

    public bool IsOpen => parts.Root.activeSelf;
    /// <summary>The figures shown; null until they have come.</summary>
    public HistorySummary? Summary { get; private set; }
    public bool IsLoading => loading is not null;

    public void Open()
    {
        parts.Root.SetActive(true);
        Summary = null;
        Fill(HistorySummary.Empty);
        parts.Status.text = "LOADING...";
        string? dir = Scene.Host.GetService<GameOptions>()?.DataDir;
        var writer = RunHistory.Of(Scene.Host)?.Writer;
        loading = dir is null
            ? Task.FromResult<(HistorySummary?, string?)>((null, "no data folder"))
            : Task.Run(() => Load(HistoryDatabase.PathIn(dir), writer));
    }

    public void Close()
    {
        parts.Root.SetActive(false);
        // A read still under way finishes on its own; what it finds is not shown.
        loading = null;
    }

    static (HistorySummary?, string?) Load(string path, HistoryWriter? writer)
    {
        // The writer opens the file first (a bad one is set aside, an old one brought up to date).
        writer?.Opened.WaitOne(HistoryWriter.CloseWait);
        try
        {
            return (HistoryDatabase.OpenToRead(path)?.Summary(HistoryScreen.BarCount) ?? HistorySummary.Empty, null);
        }
        catch (HistoryUnreadableException e) { return (null, e.Message); }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException) { return (null, $"{path} could not be read ({e.Message})"); }
    }

    protected override void Update()
    {
        if (loading is not { IsCompleted: true } done) return;
        loading = null;
        // Whatever went wrong beside the game is said here, never thrown into the frame.
        var (summary, problem) = done.IsCompletedSuccessfully ? done.Result : (null, $"the history could not be read ({done.Exception?.GetBaseException().Message})");
        if (summary is null)
        {
            if (problem != "no data folder") Debug.LogWarning($"history: {problem}");
            parts.Status.text = problem == "no data folder" ? "NO HISTORY IS KEPT WITHOUT A DATA FOLDER" : "THE HISTORY COULD NOT BE READ (DETAILS IN THE LOG)";
            return;
        }
        Summary = summary;
        Fill(summary);
    }

    void Fill(HistorySummary s)
    {
        parts.Status.text = s.Runs == 0 ? "NO RUNS YET: EVERY FINISHED RUN IS KEPT HERE"
            : (s.Runs == 1 ? "1 RUN" : s.Runs.ToString(inv) + " RUNS") + " KEPT, THE LAST ON " + s.LastPlayed.ToString("yyyy-MM-dd HH:mm", inv);
        FillMaps(s);
        FillVehicles(s);
        FillBars(s);
        parts.Figure.ShowShares(s.Limbs);
        var most = s.Limbs.Where(l => l.Points > 0).OrderByDescending(l => l.Points).ToArray();
        for (int i = 0; i < parts.MostHit.Length; i++)
            parts.MostHit[i].text = i < most.Length
                ? $"{DamageFigure.Label(most[i].Limb)}  {Short(most[i].Points)} ({Short(most[i].Bones)} {(most[i].Bones == 1 ? "BONE" : "BONES")})"
                : "";
        parts.Chart.picture = s.BestOverTime.Count == 0 ? null : BestScoreChart.Build(Scene.Host, s.BestOverTime, s.LastPlayed, s.Runs, HistoryScreen.ChartSize);
        parts.ChartLabels[0].text = s.BestOverTime.Count == 0 ? "" : s.BestOverTime[0].At.ToString("yyyy-MM-dd HH:mm", inv);
        parts.ChartLabels[1].text = s.BestOverTime.Count == 0 ? "" : s.LastPlayed.ToString("yyyy-MM-dd HH:mm", inv);
        parts.ChartLabels[2].text = s.BestOverTime.Count == 0 ? "" : "BEST " + s.BestOverTime[^1].Best.ToString(inv);
    }

    /// <summary>A count in at most five characters: 9999, 12.3K, 450K, 6.0M.</summary>
    public static string Short(long n) => n switch
    {
        < 10_000 => n.ToString(inv),
        < 100_000 => (n / 1000.0).ToString("0.0", inv) + "K",
        < 1_000_000 => (n / 1000).ToString(inv) + "K",
        _ => (n / 1_000_000.0).ToString("0.0", inv) + "M",
    };

    void FillMaps(HistorySummary s)
    {
        var maps = Scene.Host.GetService<MapCatalogue>()?.Maps ?? [];
        var rows = parts.Maps;
        int r = 0;
        // Every map of the game in its order, then any the history names that this game does not have.
        var numbers = maps.Select(m => m.number).Concat(s.ByMap.Select(m => m.Map).Where(n => maps.All(m => m.number != n))).ToArray();
        // The players' levels take the last line when there are runs on them.
        int room = s.Levels.Runs > 0 ? rows.Length - 1 : rows.Length;
        foreach (int n in numbers)
        {
            if (r == room) break;
            var name = maps.FirstOrDefault(m => m.number == n)?.name ?? "MAP " + (n + 1).ToString(inv);
            var found = s.ByMap.FirstOrDefault(m => m.Map == n);
            Set(rows[r++], name, found.Runs > 0 ? found.Best : null, found.Runs);
        }
        if (s.Levels.Runs > 0 && r < rows.Length) Set(rows[r++], PlayerLevels, s.Levels.Best, s.Levels.Runs);
        for (; r < rows.Length; r++) rows[r].Root.SetActive(false);
    }

    void FillVehicles(HistorySummary s)
    {
        var rows = parts.Vehicles;
        int r = 0;
        foreach (var (vehicle, best, runs) in s.ByVehicle)
        {
            if (r == rows.Length) break;
            Set(rows[r++], vehicle == GameSceneBuilder.NoVehicle ? "ON FOOT" : vehicle.ToUpperInvariant(), best, runs);
        }
        for (; r < rows.Length; r++) rows[r].Root.SetActive(false);
    }

    static void Set(HistoryScreen.Row row, string name, int? best, int runs)
    {
        row.Root.SetActive(true);
        row.Name.text = name;
        row.Best.text = best is { } b ? b.ToString(inv) : "-";
        row.Runs.text = runs.ToString(inv);
    }

    void FillBars(HistorySummary s)
    {
        var bars = parts.Bars;
        int n = Math.Min(bars.Length, s.Counts.Count);
        int most = n == 0 ? 0 : s.Counts.Take(n).Max();
        float w = HistoryScreen.BarsSize.X / Math.Max(1, n);
        for (int i = 0; i < bars.Length; i++)
        {
            bool shown = i < n && s.Counts[i] > 0;
            bars[i].gameObject.SetActive(shown);
            if (!shown) continue;
            float h = MathF.Max(3f, HistoryScreen.BarsSize.Y * s.Counts[i] / most);
            bars[i].anchoredPosition = new Vector2(i * w + 2, 0);
            bars[i].size = new Vector2(MathF.Max(2f, w - 4), h);
        }
        parts.BarLabels[0].text = n == 0 ? "" : "0";
        parts.BarLabels[1].text = n == 0 ? "" : (s.BucketWidth * (long)n / 2).ToString(inv);
        parts.BarLabels[2].text = n == 0 ? "" : (s.BucketWidth * (long)n).ToString(inv);
    }
}
