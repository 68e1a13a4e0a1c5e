using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Screens;

/// <summary>The start scene (build index 0): the menu, the map list, the daily gifts, the lucky draw,
/// and the managers behind them.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.Camera.background = new Color32(150, 200, 235);
        var canvas = scene.CreateObject("Menu");
        // First, so that its keys are taken before the menu's are read.
        ReplayScreen.Build(scene, canvas);
        // Before the menu too: open, it takes every key the menu would read.
        var settings = SettingsScreen.Build(scene, canvas, static () => false);
        var maps = scene.Host.GetService<MapCatalogue>()?.Maps ?? [];

        var menu = StartScreen.Build(scene, canvas);
        var mapList = MapListScreen.Build(scene, canvas, menu.Coins, maps);
        var levels = LevelsScreen.Build(scene, canvas, menu.Menu);
        var draw = VideoDrawScreen.Build(scene, canvas);
        var daily = DailyGiftScreen.Build(scene, canvas);
        var reduced = StartScreenReduced.Build(scene, canvas);
        var history = HistoryScreen.Build(scene, canvas);
        var popup = CoinWidgets.Popup(scene, canvas);
        // The pop-up rises beside the start screen's coins, top left.
        popup.popup.anchor = new System.Numerics.Vector2(0f, 0f);
        popup.popup.pivot = new System.Numerics.Vector2(0f, 0f);
        popup.popup.anchoredPosition = new System.Numerics.Vector2(24, 150);

        canvas.AddComponent(new InAppManager());
        var start = canvas.AddComponent(new StartManager
        {
            panelMap = mapList.Root,
            panelExit = menu.PanelExit,
            fadeScipt = menu.Fade,
            coinHUD = menu.CoinHud,
            panelWatchVideo = draw.Draw,
            btnCountDownReward = menu.Reward,
            btnCountDownRewardAnim = menu.RewardPulse,
            txtCoinReward = menu.RewardAmount,
            txtTimeCountDown = menu.RewardTime,
            panelGift = menu.PanelGift,
            txtGiftCoin = menu.GiftCoins,
        });
        // Full mode until the remote configuration says otherwise.
        canvas.AddComponent(new MapFakeScript { panelMain = menu.Menu, panelFake = reduced.Root });
        var keys = canvas.AddComponent(new StartScreenKeys { start = start, daily = daily.Daily, mapList = mapList.Controls, drawClose = draw.Close.gameObject, history = history.View });

        menu.Play.onClick += start.clickPlay;
        menu.Reward.onClick += start.ClickGetReward;
        menu.FreeCoins.onClick += start.WatchVideoGetRandomCoin;
        menu.Bonus200.onClick += start.WatchVideo;
        menu.LuckyDraw.onClick += start.showPanelWatchVideo;
        menu.Leaderboard.onClick += start.showLB;
        menu.MoreGames.onClick += start.Moregame;
        menu.Quit.onClick += start.clickExit;
        menu.Settings.onClick += settings.Open;
        // S opens it from the bare menu, with no other panel over it.
        var overMenu = new[] { mapList.Root, menu.PanelExit, menu.PanelGift, draw.Root, daily.Root, reduced.Root, history.Root, levels.Panel.gameObject };
        settings.canOpen = () => menu.Menu.activeInHierarchy && !overMenu.Any(p => p is { activeInHierarchy: true })
            && scene.Find(Services.SponsorVideo.ScreenName) is not { activeInHierarchy: true } && scene.Find("replayScreen") is not { activeInHierarchy: true } && scene.Find("PanelLeaderboard") is not { activeInHierarchy: true };
        menu.History.onClick += history.View.Open;
        // The arrows step through the menu's buttons: the play button and the screens beside it, the bottom
        // row, the top right, then the coin offers.
        string[] stepped = ["btnPlay", "btnLevels", "btnEditor", "btnHistory", "btnLeaderboard", "btnMoreGame", "btnQuit", "btnSettings", "btnControls",
            "btnFreeCoins", "btnWatchVideo", "btnLuckyDraw", "btnCountDownReward"];
        keys.menu = menu.Menu.AddComponent(new MenuFocus { driven = true, startsOnFirst = true, buttons = [.. stepped.Select(n => scene.Find(n)?.GetComponent<UiButton>()).OfType<UiButton>()] });
        keys.bare = () => settings.canOpen() && !history.View.IsOpen && Screens.LevelsPanel.Showing(scene) is null
            && scene.Find("PanelLeaderboard") is not { activeInHierarchy: true };
        menu.ExitYes.onClick += start.exitYes;
        menu.ExitNo.onClick += start.exitNo;
        start.btnExitYes = menu.ExitYes;
        start.btnExitNo = menu.ExitNo;
        start.exitFocus = menu.PanelExit.FindChild("exitFocus")?.GetComponent<UiImage>();
        menu.TakeGift.onClick += start.GetGift;
        mapList.Back.onClick += start.clickbackMap;
        draw.Close.onClick += start.hidePanelWatchVideo;
        reduced.Play.onClick += () => { if (mapList.Maps.Buttons.Count > 0) mapList.Maps.Buttons[0].clickChooseMap(); };
        Online.OnlineScreens.AttachStart(scene, canvas);
        // Sound: the effects' sources, the music and its manager (the toggles are on the menu).
        var sound = scene.CreateObject("SoundManagers", canvas);
        Services.SoundScript.Build(scene, sound);
        sound.AddComponent<Services.Preload>();
        SoundToggles.AddManager(scene, sound, Engine.Audio.ClipSynth.MusicStart);
        scene.Awaken(canvas);
        var intro = Intro.IntroBuilder.Build(scene);
        // The title makes its entrance when the intro's crash lands (without an intro it is simply there).
        if (intro is not null && scene.Find("txtTitle")?.GetComponent<Engine.Ui.UiText>() is { } title)
        {
            var entrance = title.gameObject.AddComponent(new PanelAnimator { panel = title, duration = 0.45f });
            entrance.ResetToStart();
            intro.Speed.anim = entrance;
        }
    }
}
