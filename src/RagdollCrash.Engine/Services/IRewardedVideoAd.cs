namespace RagdollCrash.Engine.Services;

/// <summary>
/// A rewarded-video ad platform as the game talks to it: initialise once with the app's identifier,
/// load a video for an ad unit, show it when loaded, and hear back through the events. A provider
/// raises its events on the game's thread, from inside a frame.
/// </summary>
public interface IRewardedVideoAd
{
    /// <summary>Sets the app's identifier; a load before this fails.</summary>
    void Initialize(string appId);

    /// <summary>Asks for a video of the ad unit; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.</summary>
    void Load(string unitId);

    /// <summary>A video is loaded and can be shown.</summary>
    bool IsLoaded { get; }

    /// <summary>Shows the loaded video; a shown video is used up (not loaded any more).</summary>
    void Show();

    event Action? Loaded;
    /// <summary>A load did not succeed; the text says why.</summary>
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Started;
    /// <summary>The player watched enough to earn the reward.</summary>
    event Action? Rewarded;
    event Action? Closed;
    /// <summary>The player followed the video out of the game.</summary>
    event Action? LeftApplication;
}
