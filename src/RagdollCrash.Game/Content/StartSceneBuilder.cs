/*
 * Builds the start menu and runs it. Build lays out the texts and buttons under one canvas object,
 * gives that object a StartMenu holding the coin label, and wires the button clicks to it. The
 * same Play and Quit methods also answer the keyboard, so both inputs take one path to the host.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Content;

/// <summary>The start scene (build index 0): the title, the coin balance and the way into the game.</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.Camera.background = new Color32(150, 200, 235);
        var canvas = scene.CreateObject("Menu");
        var title = Text(scene, "txtTitle", canvas, "RAGDOLL CRASH", 96f, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000, 120));
        title.color = Yellow;
        var sub = Text(scene, "txtSub", canvas, "LAUNCH IT. BREAK IT. SCORE IT.", 30f, new Vector2(0.5f, 0.3f), new Vector2(0, 86), new Vector2(900, 40));
        sub.color = new Color32(40, 52, 70);
        sub.shadow = false;
        var play = Button(scene, "btnPlay", canvas, "PLAY", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 110));
        play.fontSize = 48f;
        var quit = Button(scene, "btnQuit", canvas, "QUIT", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(200, 64));
        quit.color = new Color32(235, 235, 240);
        var coins = Text(scene, "txtCoin", canvas, "", 32f, new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(260, 44), TextAlign.Right);
        // With the pivot on the right edge, the 40-unit inset is measured from that edge, and a
        // longer balance grows leftwards.
        coins.pivot = new Vector2(1f, 0f);
        coins.color = new Color32(255, 236, 170);
        var menu = canvas.AddComponent(new StartMenu { txtCoin = coins });
        play.onClick += menu.Play;
        quit.onClick += menu.Quit;
        Online.OnlineScreens.AttachStart(scene, canvas);
        // Comes last, so the label, click handlers and online additions are in place before the
        // canvas object is awakened.
        scene.Awaken(canvas);
    }
}

/// <summary>The start scene's behaviour: show the balance, open the game scene, quit.</summary>
public sealed class StartMenu : Component
{
    /// <summary>
    /// Must be set before Start runs, which writes to it unconditionally; Build does so in the
    /// initializer.
    /// </summary>
    public UiText txtCoin = null!;

    protected override void Start()
    {
        // GetCoin goes first because the text is read from the static coin field, not from a
        // return value.
        CoinManager.GetCoin();
        txtCoin.text = CoinManager.coin.ToString(System.Globalization.CultureInfo.InvariantCulture) + " COINS";
    }

    public void Play() => Scene.Host.LoadScene(GameScenes.Game);

    public void Quit() => Scene.Host.RequestQuit();

    protected override void Update()
    {
        // The two checks are independent: Enter and Escape in the same frame call Play, then Quit.
        if (Scene.Input.GetKeyDown(Engine.Input.Key.Enter) || Scene.Input.GetKeyDown(Engine.Input.Key.Space)) Play();
        if (Scene.Input.GetKeyDown(Engine.Input.Key.Escape)) Quit();
    }
}
