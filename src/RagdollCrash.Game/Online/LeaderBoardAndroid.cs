using System.Collections;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The leaderboard the start screen's button reports to and shows: the sum of the best scores of the
/// game's maps, sent to the backend under the player's own id. Signing in is registering once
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
    /// <summary>The score report in flight, if any: the view waits for it so it shows the new total.</summary>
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

    public void OnAddScoreToLeaderBorad()
    {
        totalScore = BestScores.Total(Scene);
        var services = OnlineServices.Of(Scene);
        if (!IsAuthenticated || services.Client is null) return;
        string url = $"{services.Url(services.Settings.Leaderboards)}/{Uri.EscapeDataString(leaderboard)}/scores";
        string body = JsonSerializer.Serialize(new ScoreSubmission(PlayerAccount.Id, totalScore), RemoteJsonContext.Default.ScoreSubmission);
        var post = services.Client.Post(url, body, PlayerAccount.Token);
        PendingReport = post;
        StartCoroutine(Reported(post));
    }

    IEnumerator Reported(BackendPost post)
    {
        yield return post.Done;
        var result = post.Result!;
        if (result.Ok)
        {
            Debug.Log("Update Score Success");
            yield break;
        }
        Debug.Log("Update Score Fail");
        Debug.LogWarning($"leaderboard: {totalScore.ToString(CultureInfo.InvariantCulture)} not taken ({result.Error})");
        if (result.StatusCode == 401)
        {
            // The backend knows this id no longer (a new database): register afresh next time.
            PlayerAccount.Forget();
            IsAuthenticated = false;
        }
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
