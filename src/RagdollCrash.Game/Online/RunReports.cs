using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Game.Online;

/// <summary>
/// Sends the runs waiting in the <see cref="RunOutbox"/> to the backend and follows each to its verdict,
/// for the whole launch and whatever scene is open: a run that beats its map's best goes as soon as it
/// ends (when the player is registered), the rest at the next sign-in. Nothing is lost on the way: a run
/// leaves the outbox only once the backend has taken it, or has said it never will (400, 413, 415, 422);
/// one that did not get through (no network, a 5xx, a 429) waits and is tried again after 2, 4, 8 ... s, at
/// most 120 s apart, and with the next start; never sooner than a 429's or 503's <c>Retry-After</c> asks. A verdict is asked for after 0.5, 1, 2, 4, 8, 8 ... s of
/// real time, <see cref="VerdictPolls"/> times at most; a run still pending then is followed no further
/// (the player's own runs list shows it later). Runs on the frames of the host: a manual clock steps it.
/// </summary>
public sealed class RunReports
{
    /// <summary>Where one run stands.</summary>
    public enum State
    {
        /// <summary>In the outbox, to be sent (the backend not reached yet, or the player not signed in).</summary>
        Waiting,
        Sending,
        /// <summary>Taken; the backend is playing it again.</summary>
        Pending,
        Verified,
        Refused,
        /// <summary>The backend will never take the file (what it said is in <see cref="Report.Reason"/>).</summary>
        NotTaken,
    }

    /// <summary>One run of this launch on its way to the board. Read on the game's thread.</summary>
    public sealed class Report(int map, int score)
    {
        public int Map { get; } = map;
        public int Score { get; } = score;
        public State State { get; internal set; }
        public string? Id { get; internal set; }
        /// <summary>The verified score and its rank on its map's board.</summary>
        public long? VerifiedScore { get; internal set; }
        public long? Rank { get; internal set; }
        /// <summary>Why it was refused or not taken; for a waiting run, why it did not get through.</summary>
        public string? Reason { get; internal set; }
    }

    public const int VerdictPolls = 12;
    const float FirstPoll = 0.5f, LongestPoll = 8f, FirstRetry = 2f, LongestRetry = 120f;

    readonly GameHost host;
    readonly List<Report> reports = [];
    BackendPost? inFlight;
    Report? current;
    RunOutbox.Entry? sending;
    // The run being followed, the polls asked for it, and the real seconds to the next request.
    int polls;
    float wait, retry = FirstRetry;
    bool wanted, failing;
    BackendPost? batch;

    RunReports(GameHost host)
    {
        this.host = host;
        host.FrameInput += (dt, _) => Tick(dt);
    }

    public static RunReports Of(GameHost host)
    {
        var reports = host.GetService<RunReports>();
        if (reports is null)
        {
            reports = new RunReports(host);
            host.AddService(reports);
        }
        return reports;
    }

    /// <summary>The reports of this launch, oldest first.</summary>
    public IReadOnlyList<Report> All => reports;

    /// <summary>Keeps a map's new best run in the outbox and sends it at once when the player is registered.
    /// Returns its report.</summary>
    public Report Keep(InputRecording run, int map, int score)
    {
        RunOutbox.Of(host).Keep(run, map, score);
        var report = ReportOf(map, score);
        report.State = State.Waiting;
        if (PlayerAccount.IsRegistered) Send();
        return report;
    }

    /// <summary>Sends every run waiting in the outbox and follows each; the result is done when the last
    /// has its verdict or a send failed (its answer is that of the last send). While a batch is under way
    /// the same batch is returned, and runs kept meanwhile join it.</summary>
    public BackendPost Send()
    {
        wanted = true;
        wait = 0f;
        if (batch is { IsDone: false }) return batch;
        batch = new BackendPost(OnlineServices.Of(host).Url(RunOutbox.Route));
        failing = false;
        lastResult = null;
        attempted.Clear();
        return batch;
    }

    readonly HashSet<string> attempted = [];
    WebResult? lastResult;

    Report ReportOf(int map, int score)
    {
        var found = reports.LastOrDefault(r => r.Map == map && r.Score == score && r.State is State.Waiting or State.Sending);
        if (found is not null) return found;
        var report = new Report(map, score);
        reports.Add(report);
        return report;
    }

    void Tick(float dt)
    {
        if (inFlight is { IsDone: false }) return;
        if (inFlight is { } done)
        {
            inFlight = null;
            if (sending is not null) Taken(done.Result!);
            else Followed(done.Result!);
            return;
        }
        if (wait > 0f) wait -= dt;
        if (wait > 0f) return;
        var services = OnlineServices.Of(host);
        if (services.Client is not { } client) return;
        if (current is { State: State.Pending, Id: { } id } && polls < VerdictPolls)
        {
            polls++;
            inFlight = client.Get($"{services.Url(RunOutbox.Route)}/{id}");
            return;
        }
        if (!wanted || !PlayerAccount.IsRegistered) return;
        var next = RunOutbox.Of(host).Waiting().FirstOrDefault(e => !attempted.Contains(Key(e)));
        if (next is null)
        {
            Finish();
            return;
        }
        attempted.Add(Key(next));
        sending = next;
        current = ReportOf(next.Map, next.Score);
        current.State = State.Sending;
        string url = string.Create(CultureInfo.InvariantCulture,
            $"{services.Url(RunOutbox.Route)}?board={Uri.EscapeDataString(services.Settings.Leaderboard)}&score={next.Score}");
        inFlight = client.PostBytes(url, next.Recording, PlayerAccount.Token);
    }

    static string Key(RunOutbox.Entry e) => e.Path ?? string.Create(CultureInfo.InvariantCulture, $"{e.Map}-{e.Score}");

    void Taken(WebResult result)
    {
        var run = sending!;
        var report = current!;
        sending = null;
        lastResult = result;
        var outbox = RunOutbox.Of(host);
        if (result.Ok)
        {
            outbox.Remove(run);
            if (failing) Debug.LogInformation("leaderboard: the backend takes runs again");
            failing = false;
            retry = FirstRetry;
            report.Id = RunAnswer.IdOf(result.Text);
            report.State = State.Pending;
            report.Reason = null;
            polls = 0;
            wait = FirstPoll;
            return;
        }
        Debug.Log("Update Score Fail");
        Debug.LogWarning($"leaderboard: the run of map {run.Map} ({run.Score.ToString(CultureInfo.InvariantCulture)}) not taken ({result.Error})");
        if (result.StatusCode == 401)
        {
            // The backend knows this id no longer (a new database): register afresh at the next sign-in.
            PlayerAccount.Forget();
        }
        if (result.StatusCode is 400 or 413 or 415 or 422)
        {
            // The backend will never take this file: it waits no more.
            outbox.Remove(run);
            report.State = State.NotTaken;
            report.Reason = ErrorOf(result.Text) ?? result.Error;
            current = null;
            Finish();
            return;
        }
        report.State = State.Waiting;
        report.Reason = result.Error;
        current = null;
        if (!failing) Debug.LogWarning($"leaderboard: the backend takes no runs for now; they wait in the outbox and are tried again");
        failing = true;
        wait = Math.Max(retry, AskedWait(result));
        retry = Math.Min(retry * 2f, LongestRetry);
        // This try is over; the runs wait for the retry, which starts a batch of its own.
        Finish();
        attempted.Clear();
        wanted = result.StatusCode != 401;
    }

    void Followed(WebResult result)
    {
        var report = current!;
        var verdict = result.Ok ? RunAnswer.Read(result.Text) : null;
        if (verdict is { Status: "verified" or "refused" })
        {
            report.State = verdict.Status == "verified" ? State.Verified : State.Refused;
            report.VerifiedScore = verdict.Score;
            report.Rank = verdict.Rank;
            report.Reason = verdict.Reason;
            Debug.LogInformation(verdict.Status == "verified"
                ? $"leaderboard: the run of map {report.Map} is verified: {verdict.Score} points, rank {verdict.Rank} on the map"
                : $"leaderboard: the run of map {report.Map} is refused: {verdict.Reason}");
            current = null;
            return;
        }
        if (polls >= VerdictPolls)
        {
            Debug.LogInformation($"leaderboard: the run of map {report.Map} is still pending after {VerdictPolls} asks; the player's own runs show its verdict later");
            current = null;
            return;
        }
        wait = Math.Max(Math.Min(FirstPoll * (1 << Math.Min(polls, 8)), LongestPoll), AskedWait(result));
    }

    /// <summary>The seconds a busy backend (429, or 503 while it mends) asked to be left alone; 0 when it did not ask.</summary>
    static float AskedWait(WebResult result) =>
        result.StatusCode is 429 or 503 && result.RetryAfter is { } after ? (float)after.TotalSeconds : 0f;

    void Finish()
    {
        wanted = false;
        if (batch is not { IsDone: false } b) return;
        if (lastResult is null || lastResult.Ok) Debug.Log("Update Score Success");
        b.Complete(lastResult ?? WebResult.Success(b.Url, "", 200));
    }

    static string? ErrorOf(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                ? OnlineServices.Shorten(e.GetString()!) : null;
        }
        catch (JsonException) { return null; }
    }
}
