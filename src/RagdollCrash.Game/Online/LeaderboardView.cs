/*
 * Drives one board widget through several states, where each opening, arrow or toggle goes through
 * Reload, which stops running coroutines, blanks the rows and starts Fill or FillRuns. Those wait
 * for any sign-in and for their web requests, then hand over to ShowOnline, ShowLocal or ShowRuns,
 * which write the rows. ShowOnline also remembers a run id per row in rowRuns, and Watch passes
 * that id to Download, which takes the kept copy or fetches one before Play opens the replay.
 * Since all these paths write the same labels, only one coroutine may be at work at a time.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Online;

/// <summary>Fills the leaderboard view: the backend's top rows and the player's rank when signed in,
/// otherwise (or when the board cannot be fetched) the player's own best score on every map. The arrows
/// go from the sum board to each map's board, where WATCH downloads the row's run (at most
/// <see cref="RunOutbox.MaxFileBytes"/>, kept in the data folder's <c>cache</c>) and plays it on the
/// replay screen; MY RUNS lists the player's own runs with their verdicts.</summary>
public sealed class LeaderboardView : Component
{
    /// <summary>
    /// Must be set before Awake runs, which reads the first row's size and hooks up the buttons.
    /// </summary>
    public LeaderboardScreen.Parts parts = null!;

    /// <summary>What the view shows now.</summary>
    public enum Board { None, Loading, Online, Local, Runs }
    /// <summary>
    /// Loading from Reload until one of the Show methods has filled the rows; None again after
    /// Close. ToggleRuns picks its direction from it.
    /// </summary>
    public Board Showing { get; private set; }
    /// <summary>The board shown: -1 for the sum over the maps, otherwise a map's number.</summary>
    public int Map { get; private set; } = -1;
    /// <summary>A WATCH download under way.</summary>
    public bool Downloading => download is { IsDone: false };
    /// <summary>The folder downloaded runs are kept in, under the data folder.</summary>
    public const string CacheFolder = "cache";

    static readonly Color32 Own = new(255, 196, 40);
    static readonly Color32 Other = Color32.White;
    static readonly Color32 Muted = new(180, 196, 220);
    static readonly Color32 Bad = new(255, 140, 120);
    const float BoardFont = 26f, DetailFont = 19f;
    // A detail line of a run (why it was refused) runs on under the score column.
    const float DetailWidth = 600f;

    /// <summary>
    /// The board given to the last Open. Reload starts no loading without it.
    /// </summary>
    LeaderBoardAndroid? source;
    /// <summary>
    /// The run id behind each row's WATCH button, by row index; null where there is nothing to
    /// watch. Clear empties it, so an id never outlives the board it came from.
    /// </summary>
    readonly string?[] rowRuns = new string?[LeaderboardScreen.RowCount];
    /// <summary>
    /// Set only while Download waits for the backend. Whoever stops the coroutines must also null
    /// it, because the stopped coroutine can no longer do so and Watch would refuse clicks until
    /// the abandoned transfer ended.
    /// </summary>
    BackendPost? download;
    /// <summary>
    /// The status line ShowOnline wrote last, kept because Download writes its progress over it and
    /// Play has to put it back.
    /// </summary>
    string boardStatus = "";
    /// <summary>
    /// The normal size of a name label, taken from the first row before any DetailRow widens one;
    /// Clear gives it back to every row.
    /// </summary>
    System.Numerics.Vector2 nameSize;

    protected override void Awake()
    {
        nameSize = parts.Rows[0].Name.size;
        parts.Close.onClick += Close;
        // The shade is the root: a click beside the board closes it too, one on the board does not.
        if (parts.Root.GetComponent<Engine.Ui.UiButton>() is { } shade) shade.onClick += CloseIfBeside;
        parts.Previous.onClick += () => Switch(-1);
        parts.Next.onClick += () => Switch(+1);
        parts.MyRuns.onClick += ToggleRuns;
        for (int i = 0; i < parts.Rows.Length; i++)
        {
            // A copy for each pass: the lambda captures the variable, and capturing i itself would
            // make every button ask for the row after the last.
            int row = i;
            parts.Rows[i].Watch.onClick += () => Watch(row);
        }
    }

    public void Open(LeaderBoardAndroid board)
    {
        source = board;
        parts.Root.SetActive(true);
        // Map is left as it was, so reopening returns to the board last chosen.
        Reload(runs: false);
    }

    void Reload(bool runs)
    {
        // A Fill or Download still waiting would otherwise wake later and write its answer over
        // the new board.
        StopAllCoroutines();
        download = null;
        Clear();
        Showing = Board.Loading;
        parts.Status.text = "LOADING…";
        parts.Status.color = Muted;
        parts.MyRuns.label = runs ? "BOARD" : "MY RUNS";
        // MY RUNS covers all maps, so the arrows go away with it. Turning them on otherwise also
        // undoes ShowLocal, which hides them.
        parts.Previous.gameObject.SetActive(!runs);
        parts.Next.gameObject.SetActive(!runs);
        if (source is { } board) StartCoroutine(runs ? FillRuns(board) : Fill(board));
    }

    /// <summary>The next or previous board: the sum of the maps, then each map in turn.</summary>
    public void Switch(int step)
    {
        int maps = BestScores.Of(Scene).Count;
        if (maps == 0) return;
        // Shifts Map by one so the sum board is 0 and the maps follow, wraps, and shifts back. The
        // extra maps + 1 keeps the remainder from going negative. With 3 maps, -1 stepped back
        // gives (0 - 1 + 4) % 4 - 1 = 2, the last map; 2 stepped forward gives (3 + 1 + 4) % 4 - 1
        // = -1, the sum.
        Map = (Map + 1 + step + (maps + 1)) % (maps + 1) - 1;
        Reload(runs: false);
    }

    /// <summary>
    /// Map is not touched here, so leaving MY RUNS loads the board that was chosen before it.
    /// </summary>
    public void ToggleRuns() => Reload(runs: Showing != Board.Runs);

    void CloseIfBeside()
    {
        // The shade also receives clicks that land on the board, so the pointer is tested against
        // the board's rectangle at the current screen size.
        if (!parts.Board.ScreenRect(Scene.Host.ScreenSize).Contains(Scene.Input.PointerPosition)) Close();
    }

    public void Close()
    {
        StopAllCoroutines();
        download = null;
        parts.Root.SetActive(false);
        Showing = Board.None;
    }

    /// <summary>
    /// The backend's key for the chosen board, with the map number counted from 0: Map 2 adds
    /// "-map2" to the sum board's name.
    /// </summary>
    string BoardName(LeaderBoardAndroid board) =>
        Map < 0 ? board.leaderboard : string.Create(CultureInfo.InvariantCulture, $"{board.leaderboard}-map{Map}");

    /// <summary>
    /// A number that matches no map falls back to a label counted from 1, so 2 reads "MAP 3".
    /// </summary>
    string MapName(int map) => BestScores.Of(Scene).FirstOrDefault(m => m.Number == map).Name?.ToUpperInvariant()
        ?? "MAP " + (map + 1).ToString(CultureInfo.InvariantCulture);

    IEnumerator Fill(LeaderBoardAndroid board)
    {
        var services = OnlineServices.Of(Scene);
        while (board.IsSigningIn) yield return null;
        // Checked only after the sign-in has ended, so a player whose sign-in is still running is
        // not shown the local list too early.
        if (!board.IsAuthenticated)
        {
            ShowLocal(services.IsOnline ? "THE SERVER CANNOT BE REACHED: YOUR OWN BEST SCORES" : "OFFLINE: YOUR OWN BEST SCORES");
            yield break;
        }
        // Runs just sent are waited for, so the board asked for next can already count them.
        if (board.PendingReport is { } report) yield return report.Done;
        // Asks for at most one row fewer than the view has. The player id lets the answer carry
        // the player's own standing, which ShowOnline puts in the footer even when the player is
        // not among the rows.
        string url = string.Create(CultureInfo.InvariantCulture,
            $"{services.Url(services.Settings.Leaderboards)}/{Uri.EscapeDataString(BoardName(board))}?top={Math.Min(services.Settings.Top, LeaderboardScreen.RowCount - 1)}&player={PlayerAccount.Id}");
        var request = Scene.Host.Web.Get(url, CheckMaps_Main.RequestSeconds);
        yield return request.Done;
        string? why = request.Error;
        // ShowOnline runs only when the request itself succeeded. Either way why ends up holding
        // the reason for the log, and an answer that cannot be read leads to the local scores just
        // as a failed request does.
        if (why is not null || !ShowOnline(request.Text ?? "", out why))
        {
            Debug.LogWarning($"leaderboard: the board could not be read ({why}); showing the local one");
            ShowLocal("THE SERVER CANNOT BE REACHED: YOUR OWN BEST SCORES");
        }
    }

    void Clear()
    {
        // DetailRow changes a name label's font and width, so both are restored here; otherwise
        // the next board would inherit them. Colours are not reset, since whatever fills a row
        // sets the colour of the text it writes.
        for (int i = 0; i < parts.Rows.Length; i++)
        {
            var row = parts.Rows[i];
            row.Rank.text = row.Name.text = row.Score.text = "";
            row.Name.fontSize = BoardFont;
            row.Name.size = nameSize;
            row.Root.SetActive(false);
            row.Watch.gameObject.SetActive(false);
            rowRuns[i] = null;
        }
        parts.Footer.text = "";
    }

    void ShowLocal(string status)
    {
        Clear();
        // The local list has no boards per map, so the choice returns to the sum and the next Open
        // asks for that one.
        Map = -1;
        Showing = Board.Local;
        parts.Title.text = "YOUR BEST SCORES";
        parts.Status.text = status;
        parts.Previous.gameObject.SetActive(false);
        parts.Next.gameObject.SetActive(false);
        var maps = BestScores.Of(Scene);
        for (int i = 0; i < maps.Count && i < parts.Rows.Length; i++)
            SetRow(parts.Rows[i], (maps[i].Number + 1).ToString(CultureInfo.InvariantCulture), maps[i].Name.ToUpperInvariant(), maps[i].Best, Other);
        // The total comes from BestScores and not from the rows, so it does not shrink when there
        // are more maps than rows.
        parts.Footer.text = "TOTAL " + BestScores.Total(Scene).ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the backend's answer; false when it is not a board.</summary>
    bool ShowOnline(string text, out string? why)
    {
        // Parsed before anything is cleared or changed: on false the view is still in its loading
        // state and Fill decides what to show.
        if (DataReader.TryRead(text, "leaderboard answer", RemoteJsonContext.Default.BoardAnswer, out why) is not { } board) return false;
        Clear();
        Showing = Board.Online;
        parts.Title.text = "LEADERBOARD";
        // A missing count, or one that is not a whole number in range, shows as 0 rather than
        // rejecting the whole board.
        long players = board.players is { } p && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out long n) ? n : 0;
        string season = board.season is { ValueKind: JsonValueKind.String } s ? "  ·  RULES " + s.GetString()!.ToUpperInvariant() : "";
        parts.Status.text = boardStatus = (Map < 0 ? "ALL MAPS" : MapName(Map)) + "  ·  " + players.ToString("N0", CultureInfo.InvariantCulture) + (players == 1 ? " PLAYER" : " PLAYERS") + season;
        string me = PlayerAccount.Id;
        // Counts the filled rows apart from k: an entry that cannot be read is skipped without
        // leaving a gap in the view.
        int i = 0;
        for (int k = 0; k < board.rows.Count; k++)
        {
            if (i >= parts.Rows.Length) break;
            if (Entry(board.rows[k], $"rows[{k}]") is not { } e) continue;
            bool own = e.Id == me;
            // Only a map's board offers runs, and only where the run passes IsId, because Download
            // builds both a file name and an address from this id.
            rowRuns[i] = Map >= 0 && PlayerAccount.IsId(e.Run) ? e.Run : null;
            parts.Rows[i].Watch.gameObject.SetActive(rowRuns[i] is not null);
            SetRow(parts.Rows[i++], e.Rank.ToString(CultureInfo.InvariantCulture), own ? "YOU" : Name(e.Id), e.Score, own ? Own : Other);
        }
        if (board.player is { } mine && Entry(mine, "player") is { } m)
            parts.Footer.text = $"YOUR RANK {m.Rank.ToString("N0", CultureInfo.InvariantCulture)} OF {players.ToString("N0", CultureInfo.InvariantCulture)}: {m.Score.ToString("N0", CultureInfo.InvariantCulture)}";
        else
            parts.Footer.text = "NO SCORE OF YOURS ON THE BOARD YET";
        return true;
    }

    /// <summary>
    /// One row of the answer, or null when it does not read. An id that is missing or not text
    /// becomes an empty string and such a run becomes null, so the row still shows its rank and
    /// score, without WATCH.
    /// </summary>
    static (long Rank, string Id, long Score, string? Run)? Entry(JsonElement element, string path)
    {
        if (DataReader.TryReadElement(element, "leaderboard answer", path, RemoteJsonContext.Default.BoardRow, out _) is not { } row) return null;
        string id = row.playerId is { ValueKind: JsonValueKind.String } i ? i.GetString()! : "";
        string? run = row.runId is { ValueKind: JsonValueKind.String } r ? r.GetString() : null;
        return (row.rank, id, row.score, run);
    }

    /// <summary>Downloads the run of a row of a map's board and plays it on the replay screen; a download
    /// that fails says so on the board's status line.</summary>
    public void Watch(int row)
    {
        // A row without a run and a click during a running download are both ignored.
        if (rowRuns[row] is not { } id || Downloading) return;
        StopAllCoroutines();
        StartCoroutine(Download(id));
    }

    IEnumerator Download(string id)
    {
        var services = OnlineServices.Of(Scene);
        // Without a data folder path stays null: nothing is looked up or kept, and the run is
        // downloaded each time.
        string? dir = services.DataDir is { } data ? Path.Combine(data, CacheFolder) : null;
        string? path = dir is null ? null : Path.Combine(dir, id + ".rec");
        // The run of an id never changes: one kept before plays again without the network.
        if (path is not null && File.Exists(path) && ReadCached(path) is { } cached)
        {
            Play(cached, id);
            yield break;
        }
        if (services.Client is not { } client)
        {
            Notice("THE RUN COULD NOT BE DOWNLOADED: THE GAME IS OFFLINE");
            yield break;
        }
        parts.Status.text = "DOWNLOADING THE RUN…";
        parts.Status.color = Muted;
        download = client.Download($"{services.Url(RunOutbox.Route)}/{id}/recording", RunOutbox.MaxFileBytes);
        yield return download.Done;
        var result = download.Result!;
        var bytes = download.Bytes;
        // Cleared before the outcome is looked at, so every exit below leaves WATCH usable for
        // another try.
        download = null;
        if (!result.Ok || bytes is null)
        {
            Debug.LogWarning($"leaderboard: the run {id} could not be downloaded ({result.Error})");
            Notice(result.StatusCode == 404 ? "THE RUN COULD NOT BE DOWNLOADED: THE SERVER NO LONGER HAS IT" : "THE RUN COULD NOT BE DOWNLOADED: TRY AGAIN LATER");
            yield break;
        }
        InputRecording rec;
        try { rec = InputRecording.Read("run " + id, new MemoryStream(bytes), new UTF8Encoding(false)); }
        catch (RecordingFormatException e)
        {
            Debug.LogWarning($"leaderboard: the downloaded run is not a recording ({e.Message})");
            Notice("THE DOWNLOADED RUN COULD NOT BE READ (DETAILS IN THE LOG)");
            yield break;
        }
        // Kept only after the bytes have been read as a recording, so an answer that is not one
        // never enters the cache.
        if (path is not null) Cache(dir!, path, bytes);
        Play(rec, id);
    }

    /// <summary>
    /// Null means the copy is unusable and Download should go on to the network. A failed delete is
    /// only logged, since Cache overwrites the file anyway.
    /// </summary>
    static InputRecording? ReadCached(string path)
    {
        try { return InputRecording.Load(path); }
        catch (RecordingFormatException e)
        {
            // Downloaded again in its place.
            Debug.LogWarning($"leaderboard: the kept run {path} cannot be read ({e.Message}); downloading it again");
            try { File.Delete(path); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { Debug.LogWarning($"leaderboard: {path} was not removed ({d.Message})"); }
            return null;
        }
    }

    static void Cache(string dir, string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // Written under a temporary name and then moved, so a write cut short leaves a .part
            // file and not a broken recording under the name Download looks for.
            string part = path + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the run is optional: the failure is logged and the caller plays it from
            // memory.
            Debug.LogWarning($"leaderboard: the downloaded run was not kept in {dir} ({e.Message})");
        }
    }

    void Play(InputRecording rec, string id)
    {
        // The board's own line again, for when the replay closes.
        parts.Status.text = boardStatus;
        parts.Status.color = Muted;
        if (ReplayPlayer.Instance is not { } player)
        {
            Notice("THERE IS NO REPLAY SCREEN HERE");
            return;
        }
        player.Open(rec, "run " + id);
    }

    /// <summary>
    /// Puts a failure on the status line in the warning colour; the rows stay, so the player can
    /// click WATCH again.
    /// </summary>
    void Notice(string text)
    {
        parts.Status.text = text;
        parts.Status.color = Bad;
    }

    IEnumerator FillRuns(LeaderBoardAndroid board)
    {
        var services = OnlineServices.Of(Scene);
        while (board.IsSigningIn) yield return null;
        // What has not reached the backend yet comes first.
        var waiting = RunOutbox.Of(Scene.Host).Waiting();
        // Stays null when the backend was not asked or its answer did not read. The waiting runs
        // are still shown then, and status tells why the others are missing.
        List<OwnRun>? runs = null;
        string? season = null;
        string status = "";
        if (board.IsAuthenticated && services.Client is { } client)
        {
            var request = client.Get(services.Url(OwnRun.Route), PlayerAccount.Token);
            yield return request.Done;
            if (request.Result!.Ok && OwnRun.Read(request.Result.Text, out int skipped) is { } answer)
            {
                (runs, season) = answer;
                if (skipped > 0) Debug.LogWarning($"leaderboard: {skipped} of the player's runs in the answer did not read and are left out");
            }
            else
            {
                Debug.LogWarning($"leaderboard: the player's runs could not be read ({request.Result.Error ?? "not a list of runs"})");
                status = "THE SERVER CANNOT BE REACHED: ";
            }
        }
        else status = services.IsOnline ? "NOT SIGNED IN: " : "OFFLINE: ";
        // The status text is a prefix that ShowRuns completes, for example "OFFLINE: NEWEST
        // FIRST".
        ShowRuns(waiting, runs ?? [], season, status);
    }

    void ShowRuns(IReadOnlyList<RunOutbox.Entry> waiting, List<OwnRun> runs, string? season, string status)
    {
        Clear();
        Showing = Board.Runs;
        parts.Title.text = "MY RUNS";
        // The next free row, moved on by RunRow and DetailRow alike: a refused run takes two rows,
        // its verdict and its reason.
        int i = 0;
        foreach (var w in waiting) RunRow(ref i, w.Map, "WAITING TO BE SENT", w.Score, Muted);
        // Counted over every run, including those that no longer fit: RunRow and DetailRow ignore
        // calls once the rows are used up, and the loop goes on, so the footer stays complete.
        int verified = 0, pending = 0, refused = 0;
        foreach (var run in runs)
        {
            switch (run.Status)
            {
                case "verified":
                    verified++;
                    RunRow(ref i, run.Map, "VERIFIED, RANK " + (run.Rank ?? 0).ToString("N0", CultureInfo.InvariantCulture), run.Score, Other);
                    // Ranked in the season of the rules it was played under: an older one is said so.
                    if (run.Season is { } s && season is not null && s != season) DetailRow(ref i, "UNDER OLDER RULES (" + s.ToUpperInvariant() + "), ON THAT SEASON'S BOARD");
                    break;
                case "refused":
                    refused++;
                    RunRow(ref i, run.Map, "REFUSED", run.Score, Bad);
                    DetailRow(ref i, RunReportLine.Reason(run.Reason));
                    break;
                // Any status other than the two above counts as pending.
                default:
                    pending++;
                    RunRow(ref i, run.Map, "PENDING", run.Score, Muted);
                    break;
            }
        }
        parts.Status.text = status + (waiting.Count + runs.Count == 0 ? "NO RUNS SENT YET" : "NEWEST FIRST");
        parts.Footer.text = string.Create(CultureInfo.InvariantCulture, $"{verified} VERIFIED  ·  {pending} PENDING  ·  {refused} REFUSED  ·  {waiting.Count} WAITING");
    }

    void RunRow(ref int i, int? map, string verdict, long? score, Color32 color)
    {
        if (i >= parts.Rows.Length) return;
        var row = parts.Rows[i++];
        row.Root.SetActive(true);
        // In this list the rank column holds the map's number counted from 1, not a rank. A run
        // without a map leaves it empty and shows "?" as the name.
        row.Rank.text = map is int m ? (m + 1).ToString(CultureInfo.InvariantCulture) : "";
        row.Name.text = (map is int n ? MapName(n) : "?") + ": " + verdict;
        row.Score.text = score is long s ? s.ToString("N0", CultureInfo.InvariantCulture) : "";
        row.Rank.color = row.Name.color = row.Score.color = color;
    }

    void DetailRow(ref int i, string text)
    {
        if (i >= parts.Rows.Length) return;
        var row = parts.Rows[i++];
        row.Root.SetActive(true);
        row.Name.fontSize = DetailFont;
        // The wider label reaches under the score column, which Clear has left empty in this row.
        row.Name.size = new System.Numerics.Vector2(DetailWidth, nameSize.Y);
        row.Name.text = text;
        row.Name.color = Muted;
    }

    /// <summary>Other players are known only by their id; its first digits tell them apart.</summary>
    static string Name(string id) => "PLAYER " + (id.Length >= 6 ? id[..6] : id).ToUpperInvariant();

    /// <summary>
    /// Fills one row of the online or local board, all three labels in one colour; in the local
    /// list the rank text is the map's number.
    /// </summary>
    static void SetRow(LeaderboardScreen.Row row, string rank, string name, long score, Color32 color)
    {
        row.Root.SetActive(true);
        row.Rank.text = rank;
        row.Name.text = name;
        row.Score.text = score.ToString("N0", CultureInfo.InvariantCulture);
        row.Rank.color = row.Name.color = row.Score.color = color;
    }
}
