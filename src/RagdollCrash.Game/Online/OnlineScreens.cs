using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Online;

/// <summary>Puts the online services and their screens into the start scene.</summary>
public static class OnlineScreens
{
    /// <summary>What was added, for the screens around them and for tests.</summary>
    public sealed record Parts(CheckMaps_Main Config, CheckPushReward Campaign, LeaderBoardAndroid Leaderboard, FacebookManager ShareReward, FBManager Sharing, UpdatePanel.Parts Update, LeaderboardScreen.Parts Board);

    public static Parts AttachStart(Scene scene, GameObject canvas)
    {
        var services = scene.CreateObject("Online");
        services.AddComponent<RemoteSettings>();
        services.AddComponent<FirebaseInit>();
        var sharing = services.AddComponent<FBManager>();

        // The start screen's mode switch comes with the screen; one is made here when the screen has none.
        var modes = scene.GetRegistered<MapFakeScript>() ?? services.AddComponent<MapFakeScript>();
        // Likewise the start screen's manager, which takes the more-games link and opens the gift panel.
        _ = scene.GetRegistered<StartManager>() ?? services.AddComponent<StartManager>();

        var update = UpdatePanel.Build(scene, canvas);
        var config = services.AddComponent(new CheckMaps_Main
        {
            title = update.Title,
            content = update.Content[0],
            contentMore = update.Content[1..],
            panelupdate = update.Root,
            MapfakeSc = modes,
        });
        update.Later.onClick += config.OnClicLater;
        update.SkipVersion.onClick += config.OnClicSkipVs;
        update.Update.onClick += config.OnClicUpDate;

        var campaign = services.AddComponent<CheckPushReward>();

        var shareOffer = Button(scene, "btnShare", canvas, "SHARE +50", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(220, 64));
        shareOffer.fontSize = 26f;
        shareOffer.color = new Color32(90, 140, 230);
        shareOffer.labelColor = Color32.White;
        shareOffer.onClick += sharing.Login;
        var shareReward = services.AddComponent(new FacebookManager { blockShare = shareOffer.gameObject });

        var board = LeaderboardScreen.Build(scene, canvas);
        var view = board.Root.AddComponent(new LeaderboardView { parts = board });
        var leaderboard = services.AddComponent(new LeaderBoardAndroid { view = view });
        // The start screen's own LEADERBOARD button opens it (through StartManager.showLB); a screen
        // without one gets one here.
        if (scene.Find("btnLeaderboard") is null)
        {
            var open = Button(scene, "btnLeaderboard", canvas, "LEADERBOARD", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(240, 64));
            open.fontSize = 26f;
            open.onClick += leaderboard.OnShowLeaderBoard;
        }
        scene.Awaken(services);
        return new Parts(config, campaign, leaderboard, shareReward, sharing, update, board);
    }
}
