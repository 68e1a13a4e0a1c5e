using System.Collections;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Online;

/// <summary>Fills the leaderboard view: the backend's top rows and the player's rank when signed in,
/// otherwise (or when the board cannot be fetched) the player's own best score on every map.</summary>
public sealed class LeaderboardView : Component
{
    public LeaderboardScreen.Parts parts = null!;

    /// <summary>What the view shows now.</summary>
    public enum Board { None, Loading, Online, Local }
    public Board Showing { get; private set; }

    static readonly Color32 Own = new(255, 196, 40);
    static readonly Color32 Other = Color32.White;

    protected override void Awake()
    {
        parts.Close.onClick += Close;
        // The shade is the root: a click beside the board closes it too, one on the board does not.
        if (parts.Root.GetComponent<Engine.Ui.UiButton>() is { } shade) shade.onClick += CloseIfBeside;
    }

    public void Open(LeaderBoardAndroid board)
    {
        StopAllCoroutines();
        parts.Root.SetActive(true);
        Clear();
        Showing = Board.Loading;
        parts.Status.text = "LOADING…";
        StartCoroutine(Fill(board));
    }

    void CloseIfBeside()
    {
        if (!parts.Board.ScreenRect(Scene.Host.ScreenSize).Contains(Scene.Input.PointerPosition)) Close();
    }

    public void Close()
    {
        StopAllCoroutines();
        parts.Root.SetActive(false);
        Showing = Board.None;
    }

    IEnumerator Fill(LeaderBoardAndroid board)
    {
        var services = OnlineServices.Of(Scene);
        while (board.IsSigningIn) yield return null;
        if (!board.IsAuthenticated)
        {
            ShowLocal(services.IsOnline ? "THE SERVER CANNOT BE REACHED: YOUR OWN BEST SCORES" : "OFFLINE: YOUR OWN BEST SCORES");
            yield break;
        }
        if (board.PendingReport is { } report) yield return report.Done;
        string url = string.Create(CultureInfo.InvariantCulture,
            $"{services.Url(services.Settings.Leaderboards)}/{Uri.EscapeDataString(board.leaderboard)}?top={Math.Min(services.Settings.Top, LeaderboardScreen.RowCount - 1)}&player={PlayerAccount.Id}");
        var request = Scene.Host.Web.Get(url, CheckMaps_Main.RequestSeconds);
        yield return request.Done;
        string? why = request.Error;
        if (why is not null || !ShowOnline(request.Text ?? "", out why))
        {
            Debug.LogWarning($"leaderboard: the board could not be read ({why}); showing the local one");
            ShowLocal("THE SERVER CANNOT BE REACHED: YOUR OWN BEST SCORES");
        }
    }

    void Clear()
    {
        foreach (var row in parts.Rows)
        {
            row.Rank.text = row.Name.text = row.Score.text = "";
            row.Root.SetActive(false);
        }
        parts.Footer.text = "";
    }

    void ShowLocal(string status)
    {
        Clear();
        Showing = Board.Local;
        parts.Title.text = "YOUR BEST SCORES";
        parts.Status.text = status;
        var maps = BestScores.Of(Scene);
        for (int i = 0; i < maps.Count && i < parts.Rows.Length; i++)
            SetRow(parts.Rows[i], (maps[i].Number + 1).ToString(CultureInfo.InvariantCulture), maps[i].Name.ToUpperInvariant(), maps[i].Best, Other);
        parts.Footer.text = "TOTAL " + BestScores.Total(Scene).ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the backend's answer; false when it is not a board.</summary>
    bool ShowOnline(string text, out string? why)
    {
        if (DataReader.TryRead(text, "leaderboard answer", RemoteJsonContext.Default.BoardAnswer, out why) is not { } board) return false;
        Clear();
        Showing = Board.Online;
        parts.Title.text = "LEADERBOARD";
        long players = board.players is { } p && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out long n) ? n : 0;
        parts.Status.text = players.ToString("N0", CultureInfo.InvariantCulture) + (players == 1 ? " PLAYER" : " PLAYERS");
        string me = PlayerAccount.Id;
        int i = 0;
        for (int k = 0; k < board.rows.Count; k++)
        {
            if (i >= parts.Rows.Length) break;
            if (Entry(board.rows[k], $"rows[{k}]") is not { } e) continue;
            bool own = e.Id == me;
            SetRow(parts.Rows[i++], e.Rank.ToString(CultureInfo.InvariantCulture), own ? "YOU" : Name(e.Id), e.Score, own ? Own : Other);
        }
        if (board.player is { } mine && Entry(mine, "player") is { } m)
            parts.Footer.text = $"YOUR RANK {m.Rank.ToString("N0", CultureInfo.InvariantCulture)} OF {players.ToString("N0", CultureInfo.InvariantCulture)}: {m.Score.ToString("N0", CultureInfo.InvariantCulture)}";
        else
            parts.Footer.text = "NO SCORE OF YOURS ON THE BOARD YET";
        return true;
    }

    static (long Rank, string Id, long Score)? Entry(JsonElement element, string path)
    {
        if (DataReader.TryReadElement(element, "leaderboard answer", path, RemoteJsonContext.Default.BoardRow, out _) is not { } row) return null;
        string id = row.playerId is { ValueKind: JsonValueKind.String } i ? i.GetString()! : "";
        return (row.rank, id, row.score);
    }

    /// <summary>Other players are known only by their id; its first digits tell them apart.</summary>
    static string Name(string id) => "PLAYER " + (id.Length >= 6 ? id[..6] : id).ToUpperInvariant();

    static void SetRow(LeaderboardScreen.Row row, string rank, string name, long score, Color32 color)
    {
        row.Root.SetActive(true);
        row.Rank.text = rank;
        row.Name.text = name;
        row.Score.text = score.ToString("N0", CultureInfo.InvariantCulture);
        row.Rank.color = row.Name.color = row.Score.color = color;
    }
}
