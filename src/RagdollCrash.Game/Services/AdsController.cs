using RagdollCrash.Engine;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Services;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The game's one way to rewarded videos. A plain object rather than a scene component, because it
/// has to outlive scene loads: the first one made is <see cref="Instance"/> for the whole launch (it
/// belongs to the host running on this thread), and any later one is inert.
/// </summary>
public sealed class AdsController
{
    sealed class Slot
    {
        public AdsController? controller;
    }

    /// <summary>The controller of this launch; null until the first is made.</summary>
    public static AdsController? Instance
    {
        get => HostState<Slot>.Current.controller;
        private set => HostState<Slot>.Current.controller = value;
    }

    readonly IRewardedVideoAd? rewardBasedVideo;
    readonly GameSettings.AdsSection settings = GameSettings.AdsSection.Defaults;
    bool test = true;
    // The scene this controller froze for the video being shown.
    Scene? frozenScene;

    /// <summary>The video being watched has earned its reward.</summary>
    public bool rewarded;
    public string appId = "";
    /// <summary>The rewarded-video unit in use.</summary>
    public string videoReward = "";
    /// <summary>Paid on the close of a rewarded video; kept until the next show replaces it.</summary>
    public Action? callback;

    public AdsController(IRewardedVideoAd provider, GameSettings.AdsSection settings)
    {
        if (Instance is not null) return;
        Instance = this;
        rewardBasedVideo = provider;
        this.settings = settings;
        Start();
    }

    /// <summary>A new launch makes its own controller (a new host is a new launch).</summary>
    internal static void ResetForLaunch() => Instance = null;

    void Start()
    {
        test = false;
        var ids = test ? settings.Test : settings.Production;
        appId = ids.AppId;
        videoReward = ids.RewardedVideoUnit;

        var video = rewardBasedVideo!;
        video.Initialize(appId);
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.Opening += HandleRewardBasedVideoOpened;
        video.Started += HandleRewardBasedVideoStarted;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        video.Closed += HandleRewardBasedVideoClosed;
        video.LeftApplication += HandleRewardBasedVideoLeftApplication;
        RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.Load(videoReward);

    /// <summary>Shows a rewarded video when one is loaded; <paramref name="cb"/> is paid when a
    /// watched video is closed. It is stored even when no video is ready.</summary>
    public bool ShowRewardBasedVideo(Action cb)
    {
        if (rewardBasedVideo is null) return false;
        callback = cb;
        if (rewardBasedVideo.IsLoaded)
        {
            rewardBasedVideo.Show();
            return true;
        }
        Debug.Log("Reward based video ad is not ready yet");
        return false;
    }

    public bool isVideoOk() => rewardBasedVideo?.IsLoaded ?? false;

    /// <summary>Whether a video is loaded, asking for one when not.</summary>
    public bool ADSReady()
    {
        if (rewardBasedVideo is null) return false;
        if (rewardBasedVideo.IsLoaded) return true;
        RequestRewardBasedVideo();
        return rewardBasedVideo.IsLoaded;
    }

    void HandleRewardBasedVideoLoaded() => Debug.Log("HandleRewardBasedVideoLoaded event received");

    void HandleRewardBasedVideoFailedToLoad(string message) => Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    void HandleRewardBasedVideoOpened()
    {
        Debug.Log("HandleRewardBasedVideoOpened event received");
        // The video takes the whole screen: a run must not go on unseen behind it. A game already
        // frozen by a panel stays as its panel left it.
        var scene = SceneRegistry.ActiveScene;
        if (scene is not null && !GameFreeze.IsFrozen)
        {
            GameFreeze.Freeze(scene.Clock);
            frozenScene = scene;
        }
    }

    void HandleRewardBasedVideoStarted() => Debug.Log("HandleRewardBasedVideoStarted event received");

    void HandleRewardBasedVideoRewarded() => rewarded = true;

    void HandleRewardBasedVideoClosed()
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        if (frozenScene is not null)
        {
            GameFreeze.Unfreeze(frozenScene.Clock);
            frozenScene = null;
        }
        try
        {
            if (callback is not null && rewarded)
            {
                rewarded = false;
                callback();
            }
        }
        catch (Exception e)
        {
            // A fault in the reward must not stop the next video from loading.
            Debug.LogError("The reward of a video failed: " + e);
        }
        RequestRewardBasedVideo();
    }

    void HandleRewardBasedVideoLeftApplication() => Debug.Log("HandleRewardBasedVideoLeftApplication event received");
}
