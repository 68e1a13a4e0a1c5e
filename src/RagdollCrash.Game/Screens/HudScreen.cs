/*
 * Assembles the in-game overlay under one HUD canvas and connects it to the objects that run it.
 * Build creates the widgets first, then the pause, result and trial panels, and passes them to a
 * GUIManager, which shares one object with the InAppManager and the ScoreManager. Click handlers
 * are attached last, when both the buttons and their targets exist. The launch, reset, pose and
 * tour buttons get no handler here; they go back to the caller in Parts, together with the power
 * bar and the two managers.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The game scene's head-up display: score, power button and bar, pose controls, coins, pause,
/// and the panels over the run (pause, result, trial offer, coin pop-up), with the HUD's managers.</summary>
public static class HudScreen
{
    /// <summary>
    /// The pieces the caller drives during a run; the panels are not included, as they are reached
    /// through Gui.
    /// </summary>
    public sealed record Parts(GameObject Canvas, UiImage ProgressBar, UiButton BtnPlay, UiButton BtnReset, UiButton BtnPrev, UiButton BtnNext,
        UiText PoseName, UiText Hint, GUIManager Gui, ScoreManager Score)
    {
        /// <summary>The camera tour's buttons: the tour (beside the pose selector) and the one that ends it.</summary>
        public UiButton BtnTour { get; init; } = null!;
        /// <summary>
        /// Given in an object initializer rather than the constructor, so code that creates a Parts
        /// has to set both tour buttons itself; the compiler does not ask for them.
        /// </summary>
        public UiButton BtnTourDone { get; init; } = null!;
    }

    /// <summary>The trial offer's picture of a map number.</summary>
    static TemplatePicture? MapPicture(Scene scene, int number) =>
        scene.Host.GetService<MapCatalogue>() is { } maps && number >= 0 && number < maps.Maps.Count ? MapListScreen.Picture(scene.Host, maps.Maps[number]) : null;

    /// <summary>
    /// Call it once per game scene. Without openSettings the pause panel's SETTINGS button still
    /// shows and takes clicks, but does nothing.
    /// </summary>
    public static Parts Build(Scene scene, MapData map, Action? openSettings = null)
    {
        var canvas = scene.CreateObject("HUD");
        // First, so that its keys are taken before the HUD's managers read them.
        var replay = ReplayScreen.Build(scene, canvas);

        // The score and the best score hang from the top centre, one above the other, and are
        // handed to the ScoreManager below.
        var txtScore = Text(scene, "txtScore", canvas, "0", 72f, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(420, 86));
        txtScore.color = Color32.White;
        var txtBest = Text(scene, "txtBestScore", canvas, "BEST: 0", 24f, new Vector2(0.5f, 0f), new Vector2(0, 104), new Vector2(320, 30));
        txtBest.color = new Color32(255, 236, 170);
        // Empty until a countdown is written into it through the GUIManager's txtCountdown.
        var countdown = Text(scene, "txtCountdown", canvas, "", 150f, new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(260, 180));
        countdown.color = Yellow;

        // The power bar: a vertical gauge beside the big power button.
        var barFill = scene.CreateObject("progressBar", canvas).AddComponent(Place(new UiImage
        {
            color = Yellow,
            heatGradient = true,
            fillMethod = FillMethod.Vertical,
            cornerRadius = 14f,
            fillAmount = 0f,
            sortingOrder = 1,
        }, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-238, -44), new Vector2(46, 262)));
        // The frame is a child of the fill, so it moves and hides with it, yet has to be drawn
        // behind it: hence its order 0 against the fill's 1. At 58 by 274 around 46 by 262 it
        // shows a rim of 6 on every side.
        var barFrame = scene.CreateObject("frame", barFill.gameObject).AddComponent(Place(new UiImage
        {
            color = new Color32(20, 24, 32, 200),
            cornerRadius = 16f,
            dropShadow = true,
            outlineColor = new Color32(255, 255, 255, 120),
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 274)));
        barFrame.sortingOrder = 0;

        var btnPlay = Button(scene, "btnPlay", canvas, "HOLD", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(176, 176), "power");
        btnPlay.fontSize = 30f;
        // Half of the 176 side, which turns the square button into a circle.
        btnPlay.cornerRadius = 88f;
        var btnReset = Button(scene, "btnReset", canvas, "", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(28, 28), new Vector2(88, 88), "reset");
        btnReset.color = new Color32(240, 240, 240);
        Caption(scene, btnReset, "{R}");

        // The pose selector. The pose buttons and texts, VEHICLE and TOUR are its children, so
        // deactivating this one object takes them all away; the GUIManager gets it as panelUIGPL.
        var panelImage = scene.CreateObject("panelUIGPL", canvas).AddComponent(Place(new UiImage
        {
            color = new Color32(20, 24, 32, 170),
            cornerRadius = 30f,
        }, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(520, 92)));
        var panel = panelImage.gameObject;
        var btnPrev = Button(scene, "btnPrev", panel, "", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(72, 72), "prev");
        var btnNext = Button(scene, "btnNext", panel, "", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(72, 72), "next");
        var poseName = Text(scene, "txtPose", panel, "", 34f, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(330, 44));
        var poseHint = Text(scene, "txtPoseHint", panel, "START POSE", 18f, new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(330, 24));
        poseHint.color = new Color32(200, 206, 220);
        // The text set above is plain; this one replaces it with a format whose braces name keys,
        // as the other prompts on this screen do.
        PromptText.On(poseHint, "START POSE ({Left} / {Right})");

        // The vehicle shop opens from beside the pose selector, while the rider waits in its pose.
        var btnVehicle = Button(scene, "btnVehicle", panel, "VEHICLE", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(170, 80));
        btnVehicle.fontSize = 22f;
        PromptText.On(btnVehicle, "VEHICLE ({V})");
        // A round badge, as its radius of 17 is half its side, centred near the button's top right
        // corner. Its order of 3, and 4 for the text, lift it over the button.
        var badge = scene.CreateObject("statusVehicle", btnVehicle.gameObject).AddComponent(Place(new UiImage
        {
            color = new Color32(226, 56, 48),
            cornerRadius = 17f,
            outlineColor = Color32.White,
            sortingOrder = 3,
        }, new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-6, 6), new Vector2(34, 34)));
        var badgeText = Text(scene, "textStatus", badge.gameObject, "", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 30));
        badgeText.sortingOrder = 4;
        // Hidden at first; the GUIManager holds both the badge and its text and so can show it.
        badge.gameObject.SetActive(false);

        // The camera tour opens from just above the pose selector, so it goes with it at launch; its done
        // button stands alone, as the selector is hidden while the level is shown.
        var btnTour = Button(scene, "btnZoomOut", panel, "TOUR", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(150, 54));
        btnTour.fontSize = 22f;
        PromptText.On(btnTour, "TOUR ({T})");
        // A child of the canvas, not of the pose panel, so hiding the panel leaves it alone.
        var btnTourDone = Button(scene, "btnDone", canvas, "DONE", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(220, 84));
        btnTourDone.fontSize = 32f;

        var hint = Text(scene, "btnView", canvas, "HOLD POWER (OR ENTER), RELEASE TO LAUNCH", 22f, new Vector2(1f, 1f), new Vector2(-330, -236), new Vector2(440, 30));
        // Pivot and alignment both go to the right so that the text ends at a fixed place, 330
        // from the screen's edge, and grows leftwards. The bar's frame reaches 238 + 46 + 6 = 290
        // from that edge, which leaves 40 between them.
        hint.pivot = new Vector2(1f, 1f);
        hint.alignment = TextAlign.Right;
        PromptText.On(hint, "HOLD POWER (OR {Enter}), RELEASE TO LAUNCH");

        var eject = Button(scene, "btnEject", canvas, "EJECT", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(170, 80));

        var coins = CoinWidgets.Counter(scene, canvas);
        var btnPause = Button(scene, "btnPause", canvas, "", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-28, 28), new Vector2(88, 88), "pause");
        btnPause.color = new Color32(240, 240, 240);
        Caption(scene, btnPause, "{Escape}");
        // The offset of 134 clears the pause button, which takes up 28 + 88 = 116 from the right
        // edge. LUCKY DRAW and the reward time use the same offset further down, at 160 and 222.
        var freeCoins = Button(scene, "btnWatchVideo", canvas, "FREE COINS", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 100), new Vector2(210, 52));
        freeCoins.color = new Color32(120, 210, 120);
        freeCoins.fontSize = 22f;
        // The panels are built before the GUIManager because its initializer takes their roots and
        // buttons.
        var pause = PauseScreen.Build(scene, canvas);
        var result = ResultPanel.Build(scene, canvas, map);
        var tryMap = TryMapScreen.Build(scene, canvas);
        CoinWidgets.Popup(scene, canvas);

        var guiObj = scene.CreateObject("GUIManager");
        // Mostly plain references to the widgets above. The one delegate, mapPicture, looks the
        // catalogue up when it is called rather than now, and gives null for a number outside it:
        // with ten maps, 0 to 9 have a picture and 10 has none.
        var gui = guiObj.AddComponent(new GUIManager
        {
            panelUIGPL = panel,
            txtCountdown = countdown,
            goBtnEject = eject.gameObject,
            txtCoinmain = coins,
            pauseManager = pause.Root,
            pauseAnim = pause.Anim,
            scoreEndGame = result.Panel,
            btnPause = btnPause.gameObject,
            btnWatchVideo = freeCoins.gameObject,
            btnNext = btnNext.gameObject,
            btnVehicle = btnVehicle.gameObject,
            btnZoomOn = btnTour.gameObject,
            statusVehicle = badge.gameObject,
            textStatus = badgeText,
            btnPrev = btnPrev.gameObject,
            PanelTryMap = tryMap.Root,
            btnRePlay = result.Replay,
            btnTomenu1 = result.Menu,
            btnTomenu2 = result.MenuAfterTrial,
            imgMap = tryMap.MapPicture,
            mapPicture = number => MapPicture(scene, number),
        });
        // The lucky draw, the timed reward's countdown and the map name list, as on the start screen.
        var luckyDraw = Button(scene, "btnLuckyDraw", canvas, "LUCKY DRAW", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-134, 160), new Vector2(210, 52));
        luckyDraw.color = new Color32(120, 210, 120);
        luckyDraw.fontSize = 22f;
        var rewardTime = Text(scene, "txtRewardTime", canvas, "", 18f, new Vector2(1f, 0f), new Vector2(-134, 222), new Vector2(210, 24), TextAlign.Right);
        rewardTime.pivot = new Vector2(1f, 0f);
        rewardTime.color = new Color32(255, 236, 170);
        rewardTime.gameObject.AddComponent(new RewardTimeText { text = rewardTime });
        var videoDraw = VideoDrawScreen.Build(scene, canvas);
        // Set after construction, since the draw's panel is built later than the manager. Opening
        // and closing both go through the manager instead of activating the panel directly.
        gui.panelWatchVideo = videoDraw.Root;
        luckyDraw.onClick += gui.showWatchVideo;
        videoDraw.Close.onClick += gui.hideWatchVideo;
        guiObj.AddComponent(new InAppManager());
        // Shares the result panel with the GUIManager, where it is called scoreEndGame, so both
        // managers act on the same instance.
        var score = guiObj.AddComponent(new ScoreManager { txtScore = txtScore, txtBestScore = txtBest, _scoreUI = result.Panel });
        var g = gui;
        btnPause.onClick += g.showPause;
        freeCoins.onClick += g.WatchVideoGetRandomCoin;
        // The pause panel's buttons, by click or lit with Up / Down and pressed with Enter. SETTINGS opens
        // over the panel, so the run in play goes on after it.
        UiButton[] pauseButtons = [pause.Resume, pause.Settings, pause.Menu, pause.Quit];
        // Matched to pauseButtons by index, so an entry added to or moved in one array needs the
        // same change in the other. MENU closes the pause panel first and only then leaves for the
        // menu.
        Action[] pauseActions = [g.hidePause, openSettings ?? (static () => { }), () => { g.hidePause(); g.ClickToMenu(); }, g.QuitGame];
        // The action is read from the array during the loop, so each button keeps its own one and
        // the loop variable is not captured.
        for (int i = 0; i < pauseButtons.Length; i++) pauseButtons[i].onClick += pauseActions[i];
        // Gets the same two arrays, so a choice by key and a click run the same action.
        pause.Root.AddComponent(new MenuFocus { buttons = pauseButtons, actions = pauseActions });
        result.Replay.onClick += g.ClickAgain;
        result.Menu.onClick += g.ClickToMenu;
        result.MenuAfterTrial.onClick += g.ClickToMenu;
        result.VideoCoins.onClick += g.WatchVideo;
        // Claiming is handled by the result panel itself, unlike the other result buttons, which
        // go to the GUIManager or the replay.
        result.Claim.onClick += result.Panel.ClaimCoinReward;
        tryMap.TryIt.onClick += g.WatchVideoToTryMap;
        tryMap.Close.onClick += g.ClosePanelTry;
        btnVehicle.onClick += g.OnClick_Vehicle;
        // The replay screen was built before the result panel existed, so its WATCH button is
        // added here. The with expression makes a changed copy, which has to be assigned back to
        // take effect.
        replay.ui = replay.ui with { OpenFromResult = result.Watch };
        result.Watch.onClick += replay.OpenLastRun;
        return new Parts(canvas, barFill, btnPlay, btnReset, btnPrev, btnNext, poseName, hint, gui, score) { BtnTour = btnTour, BtnTourDone = btnTourDone };
    }

    /// <summary>The key or button of an icon button, small under it, going and coming with it.</summary>
    static void Caption(Scene scene, UiButton button, string format)
    {
        // Named after its button, so btnReset gets a child btnResetKey. The text starts empty
        // because the prompt on the line below supplies it.
        var caption = Text(scene, button.gameObject.name + "Key", button.gameObject, "", 18f, new Vector2(0.5f, 1f), new Vector2(0, 24), new Vector2(120, 22));
        caption.color = new Color32(236, 240, 248);
        PromptText.On(caption, format);
    }
}
