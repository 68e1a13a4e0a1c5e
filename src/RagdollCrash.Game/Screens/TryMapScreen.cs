/*
 * Builds the trial offer as one hidden panel under the canvas, with a title, a framed map picture
 * and two buttons, and hands the pieces back in Parts. The picture starts without a map and the
 * buttons without click handlers, so the caller fills in MapPicture, connects TryIt and Close, and
 * switches Root on to show the offer. Switching Root off again hides everything, since every piece
 * hangs below it.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The offer of a trial run on a locked map, for a rewarded video.</summary>
public static class TryMapScreen
{
    public sealed record Parts(GameObject Root, UiPicture MapPicture, UiButton TryIt, UiButton Close);

    static readonly Vector2 PictureSize = new(300, 170);

    public static Parts Build(Scene scene, GameObject canvas)
    {
        var panel = Panel(scene, "PanelTryMap", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(520, 390), order: 70);
        var title = Text(scene, "txtTry", panel.gameObject, "TRY A LOCKED MAP!", 36f, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(480, 50));
        title.color = Yellow;
        title.sortingOrder = 71;
        // The map's ground in a frame of sky, as on its card in the map list.
        var frame = scene.CreateObject("imgMapFrame", panel.gameObject).AddComponent(new UiImage
        {
            color = new Color32(150, 200, 235),
            outlineColor = new Color32(90, 140, 200),
            cornerRadius = 14f,
            anchor = new Vector2(0.5f, 0f),
            pivot = new Vector2(0.5f, 0f),
            anchoredPosition = new Vector2(0, 84),
            size = PictureSize,
            sortingOrder = 71,
        });
        // Eight units smaller than the frame each way, 292 by 162, so even at full fill it leaves
        // some of the frame's sky and outline showing.
        var picture = scene.CreateObject("imgMap", frame.gameObject).AddComponent(new UiPicture
        {
            fill = 1f,
            size = PictureSize - new Vector2(8, 8),
            sortingOrder = 72,
        });
        // The two buttons differ in width, so their offsets differ too: this one spans -220 to 0
        // and the other 20 to 220, which leaves a gap of 20 and equal outer edges.
        var tryIt = Button(scene, "btnTryMap", panel.gameObject, "WATCH & PLAY", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-110, -34), new Vector2(220, 70));
        var close = Button(scene, "btnCloseTry", panel.gameObject, "NO THANKS", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120, -34), new Vector2(200, 70));
        close.color = new Color32(235, 235, 240);
        tryIt.sortingOrder = close.sortingOrder = 72;
        panel.gameObject.SetActive(false);
        return new Parts(panel.gameObject, picture, tryIt, close);
    }
}
