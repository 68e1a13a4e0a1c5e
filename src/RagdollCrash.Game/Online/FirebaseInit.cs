using System.Collections;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The game's analytics: the app-open event once a launch, a map chosen, a map or vehicle unlocked.
/// Events are written to the analytics log at once and sent to the backend in batches while one is
/// reachable. A desktop has no push service; the two notice handlers log what a push would tell.
/// </summary>
[SceneSingleton]
public sealed class FirebaseInit : Component
{
    public static FirebaseInit? instance => SceneRegistry.Get<FirebaseInit>();

    /// <summary>The name of the app-open event.</summary>
    public const string AppOpen = "app_open";
    /// <summary>How often the log is looked at for events still to send, and the first wait after a
    /// batch did not go out.</summary>
    public const float SendEverySeconds = 2f;
    /// <summary>The longest wait between tries while the backend does not take events: each failed
    /// try doubles the wait up to this.</summary>
    public const float RetryAtMostSeconds = 120f;

    BackendPost? sending;

    /// <summary>A batch is on its way to the backend.</summary>
    internal bool IsSending => sending is not null;

    protected override void Start()
    {
        var state = SocialState.Current;
        if (!state.appOpenSent)
        {
            state.appOpenSent = true;
            LogEvent(AppOpen);
        }
        if (OnlineServices.Of(Scene).IsOnline) StartCoroutine(SendLoop());
    }

    public void PostPlayMap(string map) => LogEvent("PlayMap_" + map);

    public void UnlockMap(string map) => LogEvent("UnlockMap__" + map);

    public void UnlockVehicle(string vehicle) => LogEvent("Unlock_" + vehicle);

    void LogEvent(string name) => Log(Scene).Append(name, Scene.Host.Now);

    /// <summary>The analytics log of the host (made on first use).</summary>
    public static AnalyticsLog Log(Scene scene)
    {
        var log = scene.Host.GetService<AnalyticsLog>();
        if (log is null)
        {
            log = new AnalyticsLog(OnlineServices.Of(scene).DataDir, scene.Host.Prefs);
            scene.Host.AddService(log);
        }
        return log;
    }

    /// <summary>The wait after the <paramref name="failures"/>th failed try in a row.</summary>
    public static float RetryWait(int failures) =>
        Math.Min(RetryAtMostSeconds, SendEverySeconds * MathF.Pow(2f, Math.Min(failures, 16) - 1));

    // A backend that is down is tried again after growing waits, and said once when it goes down and
    // once when it takes events again: not a line every two seconds for as long as it stays down.
    // The waits are on the game's own clock, like every other wait of the game.
    IEnumerator SendLoop()
    {
        var wait = new WaitForSecondsRealtime(SendEverySeconds);
        var services = OnlineServices.Of(Scene);
        int failures = 0;
        while (services.Client is { } client)
        {
            var log = Log(Scene);
            if (sending is null && log.NextBatch(services.Settings.EventBatch) is { } batch)
            {
                var post = sending = client.Post(services.Url(services.Settings.Events), batch.Json);
                yield return post.Done;
                sending = null;
                var result = post.Result!;
                if (result.Ok || result.StatusCode == 400)
                {
                    if (failures > 0) Debug.LogInformation($"analytics: the backend takes events again, after {failures} failed tries");
                    failures = 0;
                }
                if (result.Ok) log.Acknowledge(batch);
                else if (result.StatusCode == 400)
                {
                    // The backend will never take these lines (a hand-edited log): keeping them would stop every later event.
                    Debug.LogWarning($"analytics: {batch.Lines} events refused by the backend ({result.Error}); dropped");
                    log.Acknowledge(batch);
                }
                else
                {
                    if (++failures == 1)
                        Debug.LogWarning($"analytics: {batch.Lines} events not sent yet ({result.Error}); trying again after waits growing up to {RetryAtMostSeconds:0} s");
                    yield return new WaitForSecondsRealtime(RetryWait(failures));
                }
                continue;
            }
            yield return wait;
        }
    }

    /// <summary>A registration token came: noted, but neither written down nor kept.</summary>
    public void OnTokenReceived(object? sender, string token)
    {
        _ = sender;
        _ = token;
        Debug.Log("Received Registration Token");
    }

    public void OnMessageReceived(object? sender, string from)
    {
        _ = sender;
        Debug.Log("Received a new message from: " + from);
    }
}
