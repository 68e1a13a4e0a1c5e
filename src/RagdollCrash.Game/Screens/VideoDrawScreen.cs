/*
 * Builds the lucky-draw overlay for a scene and hands it back inactive. Build works from the
 * outside in: a root overlay, the box on it, then the texts, digits and buttons inside the box.
 * PanelWatchVideo is attached to the root last, because it takes the digit labels, the watch
 * button and the cancel label made before it. Parts gives the caller that component, the root to
 * activate and the close button.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The lucky-draw panel, the same in the start and the game scene: three rolling digits and
/// the close button, whose label reads CANCEL until the draw is done.</summary>
public static class VideoDrawScreen
{
    public sealed record Parts(PanelWatchVideo Draw, GameObject Root, UiButton Close);

    /// <summary>
    /// Base of the sorting orders used here: the root takes 74, the box 75, its contents 76, and
    /// the digits and cancel text 77.
    /// </summary>
    public const int Order = 74;

    public static Parts Build(Scene scene, GameObject canvas)
    {
        var root = Overlay(scene, "panelWatchVideo", canvas, Order);
        var r = root.gameObject;
        var panel = Panel(scene, "drawBox", r, Centre, Centre, Vector2.Zero, new Vector2(600, 420), Order + 1);
        panel.color = PanelColor.WithAlpha(255);
        panel.outlineColor = Yellow.WithAlpha(150);
        var p = panel.gameObject;
        Label(scene, p, "txtDrawTitle", "LUCKY DRAW", 48f, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(520, 60), Order + 2, Yellow);
        Label(scene, p, "txtDrawSub", "WATCH A VIDEO AND WIN UP TO 999 COINS", 20f, new Vector2(0.5f, 0f), new Vector2(0, 94), new Vector2(540, 26), Order + 2, Muted);
        var digits = new UiText[3];
        for (int i = 0; i < 3; i++)
        {
            // Offsets centre the row on the middle box: i = 0, 1, 2 gives x = -130, 0, 130, so
            // boxes 112 wide leave gaps of 18.
            var box = scene.CreateObject("digitBox" + i, p).AddComponent(Place(new UiImage { color = new Color32(12, 14, 20), cornerRadius = 16f, outlineColor = new Color32(255, 255, 255, 60), sortingOrder = Order + 2 },
                new Vector2(0.5f, 0f), Centre, new Vector2((i - 1) * 130f, 202), new Vector2(112, 132)));
            digits[i] = Label(scene, box.gameObject, "txtNumber" + i, "0", 96f, Centre, Vector2.Zero, new Vector2(104, 120), Order + 3, Color32.White);
        }
        Coin(scene, p, new Vector2(0.5f, 0f), new Vector2(240, 202), 44f, Order + 2);
        var watch = Btn(scene, p, "btnDrawWatch", "WATCH", new Vector2(0.5f, 1f), new Vector2(-130, -50), new Vector2(220, 68), Order + 2, Green);
        // Made with an empty caption, since the separate txtcancel label below carries the text
        // and is handed to PanelWatchVideo.
        var close = Btn(scene, p, "btnDrawClose", "", new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(240, 68), Order + 2, Light);
        var cancel = Label(scene, close.gameObject, "txtcancel", "CANCEL", 28f, Centre, Vector2.Zero, new Vector2(220, 50), Order + 3, Ink);
        cancel.shadow = false;

        Entrance(root);
        var draw = r.AddComponent(new PanelWatchVideo { txtNumber = digits, btnWatchVideo = watch.gameObject, txtcancel = cancel });
        r.SetActive(false);
        return new Parts(draw, r, close);
    }
}
