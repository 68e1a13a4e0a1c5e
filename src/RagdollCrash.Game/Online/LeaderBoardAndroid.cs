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

    bool signedIn;
    /// <summary>Signed in with the backend for this start (and the backend still knows the player: a run
    /// refused for an unknown token forgets the account).</summary>
    public bool IsAuthenticated => signedIn && PlayerAccount.IsRegistered;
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

    readonly List<TaskCompletionSource<string?>> tokenWaiters = [];

    /// <summary>The player's token, signing in first when the player has none: the one way the game
    /// registers, so that two screens asking at once make one player. Null when the sign-in failed.
    /// The answer is kept (and the task completed) on the game's thread.</summary>
    public Task<string?> TokenAsync()
    {
        if (PlayerAccount.TokenIn(Scene.Host.Prefs) is { } token) return Task.FromResult<string?>(token);
        var waiter = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        tokenWaiters.Add(waiter);
        if (!signingIn) StartCoroutine(SignIn());
        return waiter.Task;
    }

    IEnumerator SignIn()
    {
        var services = OnlineServices.Of(Scene);
        if (!services.IsOnline || services.Client is null)
        {
            Debug.Log("Login failed");
            AnswerWaiters();
            yield break;
        }
        signingIn = true;
        if (!PlayerAccount.IsRegistered)
        {
            var post = services.Client.Post(services.Url(services.Settings.Players), null);
            yield return post.Done;
            if (!post.Result!.Ok || !PlayerAccount.Keep(Scene.Host.Prefs, post.Result.Text))
            {
                signingIn = false;
                Debug.Log("Login failed");
                Debug.LogWarning($"leaderboard: registration failed ({post.Result.Error ?? "the answer is not an id and a token"})");
                AnswerWaiters();
                yield break;
            }
            Debug.LogInformation($"leaderboard: registered as player {PlayerAccount.Id}");
        }
        signingIn = false;
        signedIn = true;
        Debug.Log("Login Sucess");
        AnswerWaiters();
        OnAddScoreToLeaderBorad();
    }

    void AnswerWaiters()
    {
        var token = PlayerAccount.TokenIn(Scene.Host.Prefs);
        foreach (var waiter in tokenWaiters) waiter.TrySetResult(token);
        tokenWaiters.Clear();
    }

    // A screen still waiting when the scene goes is told there is no token.
    protected override void OnDestroy()
    {
        foreach (var waiter in tokenWaiters) waiter.TrySetResult(null);
        tokenWaiters.Clear();
    }

    /// <summary>Sends the runs waiting in the outbox (each map's best not yet taken by the backend) and
    /// follows each until the backend has played it again (<see cref="RunReports"/>); <see cref="PendingReport"/> is done then.</summary>
    public void OnAddScoreToLeaderBorad()
    {
        totalScore = BestScores.Total(Scene);
        var services = OnlineServices.Of(Scene);
        if (!IsAuthenticated || services.Client is null) return;
        PendingReport = RunReports.Of(Scene.Host).Send();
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
