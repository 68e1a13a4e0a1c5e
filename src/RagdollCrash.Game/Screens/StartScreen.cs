using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The start screen's menu: title, coins, the way to the map list, the timed reward, the video
/// bonuses, the leaderboard, more games, quit, the room for the music and sound toggles, and the exit,
/// gift and fade panels over it.</summary>
public static class StartScreen
{
    public sealed record Parts(GameObject Menu, UiText Coins, GameObject CoinHud, UiButton Play, UiButton Reward, ButtonPulse RewardPulse, UiText RewardAmount,
        UiText RewardTime, UiButton FreeCoins, UiButton Bonus200, UiButton LuckyDraw, UiButton Leaderboard, UiButton MoreGames, UiButton Quit,
        UiButton Music, UiButton Sound, GameObject PanelExit, UiButton ExitYes, UiButton ExitNo, GameObject PanelGift, UiText GiftCoins, UiButton TakeGift, FadeScript Fade,
        UiButton Settings)
    {
        /// <summary>HISTORY: the runs played, their best scores and pictures of them.</summary>
        public UiButton History { get; init; } = null!;
    }


    static readonly Color32 PlateInk = new(236, 240, 248);

    /// <summary>A dark see-through plate behind a line of text, in the coin counter's style.</summary>
    static void Plate(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        scene.CreateObject(name, parent).AddComponent(Place(new UiImage { color = new Color32(20, 24, 32, 150), cornerRadius = size.Y / 2f, sortingOrder = 2 }, anchor, anchor, position, size));

    public static Parts Build(Scene scene, GameObject canvas)
    {
        var menu = scene.CreateObject("StartMenu", canvas).AddComponent(Place(new UiGroup(), Centre, Centre, Vector2.Zero, Canvas.ReferenceSize)).gameObject;

        var title = Label(scene, menu, "txtTitle", "RAGDOLL CRASH", 96f, new Vector2(0.5f, 0f), new Vector2(0, 124), new Vector2(900, 120), 2, Yellow);
        title.shadow = true;
        // The intro's crash plays behind the menu and may come to rest under any of it: the small
        // texts sit on plates of their own so that they read over the sky, the scenery and the wreck alike.
        Plate(scene, menu, "txtSubPlate", new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(540, 44));
        Label(scene, menu, "txtSub", "LAUNCH IT. BREAK IT. SCORE IT.", 30f, new Vector2(0.5f, 0f), new Vector2(0, 238), new Vector2(520, 40), 3, PlateInk).shadow = false;
        var play = Btn(scene, menu, "btnPlay", "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 370), new Vector2(340, 120), 3, fontSize: 56f);

        // Coins, top left; kept above the map list, whose coin text it is.
        var coinBox = scene.CreateObject("coinHUD", menu).AddComponent(Place(new UiImage { color = new Color32(20, 24, 32, 190), cornerRadius = 26f, sortingOrder = 66 },
            new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(230, 60)));
        Coin(scene, coinBox.gameObject, new Vector2(0f, 0.5f), new Vector2(32, 0), 40f, 67);
        var coins = Label(scene, coinBox.gameObject, "txtCoin", "0", 32f, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(156, 44), 67, new Color32(255, 236, 170), TextAlign.Left);
        coins.pivot = new Vector2(0f, 0.5f);

        // The music and sound toggles, top right.
        SoundToggles.Build(scene, menu, new Vector2(1f, 0f), new Vector2(-24, 24), 60f, 3);
        var music = scene.Find(SoundToggles.MusicButton)!.GetComponent<UiButton>()!;
        var sound = scene.Find(SoundToggles.SoundButton)!.GetComponent<UiButton>()!;

        // The timed reward, left: its amount, and its countdown or "Claim".
        var reward = Btn(scene, menu, "btnCountDownReward", "", new Vector2(0f, 0.5f), new Vector2(40, 20), new Vector2(230, 170), 3, Yellow);
        reward.pivot = new Vector2(0f, 0.5f);
        reward.cornerRadius = 24f;
        var r = reward.gameObject;
        Label(scene, r, "txtRewardTitle", "FREE COINS IN", 20f, new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(210, 26), 4, Ink).shadow = false;
        Coin(scene, r, new Vector2(0.5f, 0f), new Vector2(-52, 98), 38f, 4);
        var amount = Label(scene, r, "txtCoinReward", "+100", 36f, new Vector2(0.5f, 0f), new Vector2(22, 76), new Vector2(120, 44), 4, Ink);
        amount.shadow = false;
        var time = Label(scene, r, "txtTimeCountDown", "05:00", 38f, new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(200, 46), 4, Ink);
        time.shadow = false;
        var pulse = r.AddComponent(new ButtonPulse { target = reward, enabled = false });

        // Video bonuses, right.
        var draw = Btn(scene, menu, "btnLuckyDraw", "LUCKY DRAW", new Vector2(1f, 0.5f), new Vector2(-40, -10), new Vector2(250, 66), 3, Green, 26f);
        var free = Btn(scene, menu, "btnFreeCoins", "FREE COINS", new Vector2(1f, 0.5f), new Vector2(-40, 70), new Vector2(250, 66), 3, Green, 26f);
        var bonus = Btn(scene, menu, "btnWatchVideo", "+200 COINS", new Vector2(1f, 0.5f), new Vector2(-40, 150), new Vector2(250, 66), 3, Green, 26f);
        foreach (var b in new[] { draw, free, bonus }) b.pivot = new Vector2(1f, 0.5f);
        // Centred over the buttons it names.
        Plate(scene, menu, "txtVideoHintPlate", new Vector2(1f, 0.5f), new Vector2(-40, -66), new Vector2(250, 30));
        Label(scene, menu, "txtVideoHint", "WATCH A SHORT VIDEO", 18f, new Vector2(1f, 0.5f), new Vector2(-40, -64), new Vector2(250, 24), 3, PlateInk).shadow = false;

        // Bottom row.
        var board = Btn(scene, menu, "btnLeaderboard", "LEADERBOARD", new Vector2(0.5f, 1f), new Vector2(-215, -50), new Vector2(210, 60), 3, Light, 22f);
        var more = Btn(scene, menu, "btnMoreGame", "MORE GAMES", new Vector2(0.5f, 1f), new Vector2(245, -50), new Vector2(210, 60), 3, Light, 22f);
        // The bottom row keeps clear of the share offer in the bottom left; SETTINGS sits with CONTROLS
        // and the toggles in the top right.
        var settings = Btn(scene, menu, "btnSettings", "SETTINGS", new Vector2(1f, 0f), new Vector2(-380, 24), new Vector2(180, 60), 3, Light, 22f);
        settings.pivot = new Vector2(1f, 0f);
        var quit = Btn(scene, menu, "btnQuit", "QUIT", new Vector2(0.5f, 1f), new Vector2(475, -50), new Vector2(210, 60), 3, Light, 22f);
        // The controls, top right beside the music and sound toggles (the share offer has the bottom left).
        var controls = Btn(scene, menu, "btnControls", "CONTROLS", new Vector2(1f, 0f), new Vector2(-180, 24), new Vector2(180, 60), 3, Light, 22f);
        controls.pivot = new Vector2(1f, 0f);
        controls.onClick += () => ControlsScreen.Open(scene);
        var editor = Btn(scene, menu, "btnEditor", "EDITOR", new Vector2(0f, 0.5f), new Vector2(40, 150), new Vector2(230, 60), 3, Light, 22f);
        editor.pivot = new Vector2(0f, 0.5f);
        editor.onClick += () => scene.Host.LoadScene(GameScenes.Editor);
        var history = Btn(scene, menu, "btnHistory", "HISTORY", new Vector2(0.5f, 1f), new Vector2(15, -50), new Vector2(210, 60), 3, Light, 22f);

        var (exit, yes, no) = ExitPanel(scene, canvas);
        var (gift, giftCoins, take) = GiftPanel(scene, canvas);
        var fade = Fade(scene, canvas);
        return new Parts(menu, coins, coinBox.gameObject, play, reward, pulse, amount, time, free, bonus, draw, board, more, quit, music, sound, exit, yes, no, gift, giftCoins, take, fade, settings) { History = history };
    }

    static (GameObject, UiButton, UiButton) ExitPanel(Scene scene, GameObject canvas)
    {
        const int order = 70;
        var root = Overlay(scene, "panelExit", canvas, order);
        Entrance(root);
        var panel = Panel(scene, "exitBox", root.gameObject, Centre, Centre, Vector2.Zero, new Vector2(560, 280), order + 1);
        var p = panel.gameObject;
        Label(scene, p, "txtExit", "QUIT THE GAME?", 44f, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(500, 56), order + 2, Yellow);
        var hint = Label(scene, p, "txtExitHint", "Y: QUIT    N OR ESC: STAY", 20f, new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(500, 26), order + 2, Muted);
        // The pad has no Y to quit with (its Y resets a run): it answers with the lit button.
        PromptText.On(hint, "{Y}: QUIT    {N} OR {Escape}: STAY", "{Enter}: THE LIT ANSWER    {Escape}: STAY");
        // Under the answers, shown when the editor holds a level with changes not saved: quitting drops them.
        Label(scene, p, "txtExitUnsaved", "", 20f, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(520, 26), order + 2, Yellow);
        var yes = Btn(scene, p, "btnExitYes", "YES", new Vector2(0.5f, 1f), new Vector2(-120, -60), new Vector2(200, 72), order + 2);
        var no = Btn(scene, p, "btnExitNo", "NO", new Vector2(0.5f, 1f), new Vector2(120, -60), new Vector2(200, 72), order + 2, Light);
        // The ring round the answer Enter gives; the question opens with it on NO.
        scene.CreateObject("exitFocus", p).AddComponent(new UiImage
        {
            color = Color32.Clear,
            outlineColor = Yellow,
            cornerRadius = 20f,
            anchor = no.anchor,
            pivot = no.pivot,
            anchoredPosition = no.anchoredPosition,
            size = no.size + new Vector2(16, 16),
            sortingOrder = order + 3,
        });
        root.gameObject.SetActive(false);
        return (root.gameObject, yes, no);
    }

    static (GameObject, UiText, UiButton) GiftPanel(Scene scene, GameObject canvas)
    {
        // Raised by the backend whenever its answer comes, so above every panel the player can have open.
        const int order = 100;
        var root = Overlay(scene, "panelGift", canvas, order);
        Entrance(root);
        var panel = Panel(scene, "giftBox", root.gameObject, Centre, Centre, Vector2.Zero, new Vector2(560, 360), order + 1);
        panel.outlineColor = Yellow.WithAlpha(150);
        var p = panel.gameObject;
        Label(scene, p, "txtGiftTitle", "A GIFT FOR YOU!", 44f, new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(500, 56), order + 2, Yellow);
        Coin(scene, p, new Vector2(0.5f, 0f), new Vector2(-90, 153), 56f, order + 2);
        var coins = Label(scene, p, "txtGiftCoin", "+0", 56f, new Vector2(0.5f, 0f), new Vector2(40, 120), new Vector2(220, 66), order + 2);
        var take = Btn(scene, p, "btnGetGift", "TAKE IT", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(240, 76), order + 2, fontSize: 32f);
        root.gameObject.SetActive(false);
        return (root.gameObject, coins, take);
    }

    static FadeScript Fade(Scene scene, GameObject canvas)
    {
        var img = scene.CreateObject("Fade", canvas).AddComponent(Place(new UiImage { color = new Color32(0, 0, 0, 255), cornerRadius = 0f, sortingOrder = 200, alpha = 0f },
            Centre, Centre, Vector2.Zero, new Vector2(4000, 4000)));
        var anim = img.gameObject.AddComponent(new PanelAnimator { panel = img, duration = 0.4f });
        var fade = img.gameObject.AddComponent(new FadeScript { anim = anim });
        img.gameObject.SetActive(false);
        return fade;
    }
}
