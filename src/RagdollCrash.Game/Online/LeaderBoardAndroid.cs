using System.Collections;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The leaderboard the start screen's button reports to and shows: the sum of the best scores of the
/// game's maps. The backend ranks only runs it has played again itself, so what goes to it is each map's
/// best run, as its recording (<see cref="RunOutbox"/>). Signing in is registering once
/// (<c>POST /players</c>); the id and its token stay in the saved progress.
/// </summary>
[SceneSingleton]
public sealed class LeaderBoardAndroid : Component
{
    public static LeaderBoardAndroid? Instance => SceneRegistry.Get<LeaderBoardAndroid>();

    /// <summary>The board the total goes to.</summary>
    public string leaderboard = "";
    long totalScore;
    bool signingIn;
    /// <summary>The view opened by <see cref="OnShowLeaderBoard"/>; none: the button only reports.</summary>
    public LeaderboardView? view;

    /// <summary>Signed in with the backend for this start.</summary>
    public bool IsAuthenticated { get; private set; }
    /// <summary>The runs being sent, if any: the view waits for them so it shows the new total.</summary>
    public BackendPost? PendingReport { get; private set; }
    /// <summary>A sign-in is under way.</summary>
    public bool IsSigningIn => signingIn;
    /// <summary>The total last computed.</summary>
    public long TotalScore => totalScore;

    protected override void Start()
    {
        var services = OnlineServices.Of(Scene);
        leaderboard = services.Settings.Leaderboard;
        StartCoroutine(Probe());
    }

    IEnumerator Probe()
    {
        var services = OnlineServices.Of(Scene);
        if (!services.IsOnline) yield break;
        var probe = Scene.Host.Web.Get(services.Url(services.Settings.Probe), CheckMaps_Main.RequestSeconds);
        yield return probe.Done;
        if (probe.Error is null) LogIn();
    }

    public void LogIn()
    {
        if (signingIn || IsAuthenticated) return;
        StartCoroutine(SignIn());
    }

    IEnumerator SignIn()
    {
        var services = OnlineServices.Of(Scene);
        if (!services.IsOnline || services.Client is null)
        {
            Debug.Log("Login failed");
            yield break;
        }
        signingIn = true;
        if (!PlayerAccount.IsRegistered)
        {
            var post = services.Client.Post(services.Url(services.Settings.Players), null);
            yield return post.Done;
            if (!post.Result!.Ok || !PlayerAccount.Keep(post.Result.Text))
            {
                signingIn = false;
                Debug.Log("Login failed");
                Debug.LogWarning($"leaderboard: registration failed ({post.Result.Error ?? "the answer is not an id and a token"})");
                yield break;
            }
            Debug.LogInformation($"leaderboard: registered as player {PlayerAccount.Id}");
        }
        signingIn = false;
        IsAuthenticated = true;
        Debug.Log("Login Sucess");
        OnAddScoreToLeaderBorad();
    }

    /// <summary>Sends the runs waiting in the outbox (each map's best not yet taken by the backend) and
    /// follows each until the backend has played it again; <see cref="PendingReport"/> is done then.</summary>
    public void OnAddScoreToLeaderBorad()
    {
        totalScore = BestScores.Total(Scene);
        var services = OnlineServices.Of(Scene);
        if (!IsAuthenticated || services.Client is null || PendingReport is { IsDone: false }) return;
        var report = new BackendPost(services.Url(RunOutbox.Route));
        PendingReport = report;
        StartCoroutine(SendRuns(services, services.Client, report));
    }

    /// <summary>Polls for a verdict this many times, half a second apart.</summary>
    const int VerdictPolls = 60;

    IEnumerator SendRuns(OnlineServices services, BackendClient client, BackendPost report)
    {
        var outbox = RunOutbox.Of(Scene.Host);
        Engine.Web.WebResult? last = null;
        foreach (var run in outbox.Waiting())
        {
            string url = string.Create(CultureInfo.InvariantCulture,
                $"{services.Url(RunOutbox.Route)}?board={Uri.EscapeDataString(leaderboard)}&score={run.Score}");
            var post = client.PostBytes(url, run.Recording, PlayerAccount.Token);
            yield return post.Done;
            last = post.Result!;
            if (!last.Ok)
            {
                Debug.Log("Update Score Fail");
                Debug.LogWarning($"leaderboard: the run of {run.What} ({run.Score.ToString(CultureInfo.InvariantCulture)}) not taken ({last.Error})");
                if (last.StatusCode == 401)
                {
                    // The backend knows this id no longer (a new database): register afresh next time.
                    PlayerAccount.Forget();
                    IsAuthenticated = false;
                }
                // The backend will never take this file: it waits no more. Anything else is tried again next time.
                if (last.StatusCode is 400 or 413 or 415 or 422) outbox.Remove(run);
                break;
            }
            outbox.Remove(run);
            string? id = RunAnswer.IdOf(last.Text);
            if (id is null) continue;
            for (int poll = 0; poll < VerdictPolls; poll++)
            {
                var get = Scene.Host.Web.Get($"{services.Url(RunOutbox.Route)}/{id}", CheckMaps_Main.RequestSeconds);
                yield return get.Done;
                var verdict = RunAnswer.Read(get.Text);
                if (get.Error is null && verdict is { Status: not "pending" })
                {
                    Debug.LogInformation(verdict.Status == "verified"
                        ? $"leaderboard: the run of {run.What} is verified: {verdict.Score} points, rank {verdict.Rank} on {(run.Level is null ? "the map" : "the level")}"
                        : $"leaderboard: the run of {run.What} is refused: {verdict.Reason}");
                    break;
                }
                yield return new WaitForSecondsRealtime(0.5f);
            }
        }
        if (last is null || last.Ok) Debug.Log("Update Score Success");
        report.Complete(last ?? Engine.Web.WebResult.Success(report.Url, "", 200));
    }

    /// <summary>Reports the total again, signs in when not signed in, and opens the leaderboard view.</summary>
    public void OnShowLeaderBoard()
    {
        Debug.Log("Show lb");
        OnAddScoreToLeaderBorad();
        if (!IsAuthenticated) LogIn();
        view?.Open(this);
    }

    public void OnLogOut() { }
}
