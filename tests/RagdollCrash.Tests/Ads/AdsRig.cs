using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Ads;

/// <summary>The game scene headless with a controller of its own over the sponsor video, what the
/// video reported in order, and the log lines since it was made.</summary>
sealed class AdsRig : IDisposable
{
    public readonly LogTap Log = LogTap.ForNewGame();
    public readonly GameHost Host;
    public readonly GameSettings.AdsSection Settings;
    public readonly SponsorVideo Video;
    public readonly AdsController Ads;
    public readonly List<string> Events = new();

    public AdsRig(GameSettings? settings = null)
    {
        Host = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio(), Log = Log.Log });
        Host.Step(2);
        Settings = (settings ?? GameSettings.LoadEmbedded()).Ads;
        Video = new SponsorVideo(Settings);
        Record(Video, Events);
        AdsController.ResetForLaunch();
        Ads = new AdsController(Video, Settings);
    }

    /// <summary>Stops the game the way its panels do: paused, time scale 0.</summary>
    public void Freeze()
    {
        BadLogic.pause = true;
        Host.Clock.timeScale = 0f;
    }

    public static void Record(SponsorVideo video, List<string> events)
    {
        video.Loaded += () => events.Add("loaded");
        video.FailedToLoad += _ => events.Add("failed");
        video.Opening += () => events.Add("opening");
        video.Started += () => events.Add("started");
        video.Rewarded += () => events.Add("rewarded");
        video.Closed += () => events.Add("closed");
    }

    public UiButton CloseButton => Host.CurrentScene!.Canvas.FindButton(SponsorVideo.CloseButtonName)
        ?? throw new InvalidOperationException("the sponsor screen is not up");

    public string? Digit => Host.CurrentScene!.Find(SponsorVideo.CountdownName)?.GetComponent<UiText>()?.text;

    public bool ScreenUp => Host.IsShown(SponsorVideo.ScreenName);

    /// <summary>Elements of a sponsor screen still in the scene (fading out ones too).</summary>
    public int ScreenElements => Host.CurrentScene!.Canvas.Elements.Count(e => e.sortingOrder >= SponsorVideo.SortingOrder);

    public int Count(string line) => Log.Lines.Count(l => l == line);

    public void WaitLoaded() => Assert.True(Host.RunUntil(Ads.isVideoOk, Settings.ReloadSeconds + 1f), "no video loaded");

    public void Seconds(double seconds)
    {
        foreach (var dt in Play.FramesOf(seconds)) Host.Frame(dt);
    }

    /// <summary>Runs the shown video to the end of its countdown and closes it.</summary>
    public void WatchAndClose()
    {
        Assert.True(Host.RunUntil(() => CloseButton.label == "CLOSE", Settings.SponsorSeconds + 0.5f), "the countdown did not finish");
        Host.Click(SponsorVideo.CloseButtonName);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Shutdown();
    }
}
