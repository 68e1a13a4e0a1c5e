using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>
/// Builds the replay screen over a scene: a title with the keys, a message for a replay being prepared
/// or refused, and along the bottom the scrub bar with its marks above the play, step, speed, camera
/// and hide buttons. The world it shows is the replay's own scene, drawn by the window in place of the
/// scene's.
/// </summary>
public static class ReplayScreen
{
    public const int Order = 900;

    public sealed record Parts(GameObject Root, UiImage Panel, UiText Title, UiText Message, UiImage MessageBack, UiImage Bar, UiImage Fill, UiImage Head,
        UiButton Back, UiButton StepBack, UiButton Play, UiButton StepOn, UiButton[] Speeds, UiButton FollowCamera, UiButton Hide, UiText Time, UiText SpeedText)
    {
        /// <summary>The result panel's REPLAY button, whose key works while the panel is shown.</summary>
        public UiButton? OpenFromResult { get; init; }
        /// <summary>The bar's and the message's entrances (a short scale-and-fade, as every panel's).</summary>
        public PanelAnimator PanelEntrance { get; init; } = null!;
        public PanelAnimator MessageEntrance { get; init; } = null!;
        /// <summary>EXPORT (top right) with the line under it that says how the export goes and where the files went.</summary>
        public UiButton? Export { get; init; }
        public UiImage? ExportBack { get; init; }
        public UiText? ExportNote { get; init; }
        public UiText? ExportWhere { get; init; }
    }

    static readonly Color32 Light = new(200, 204, 214);

    /// <summary>Builds the screen and its player; <paramref name="covers"/> is hidden while a replay is open.
    /// Build it before the scene's other screens, so that its keys are taken before theirs are read.</summary>
    public static ReplayPlayer Build(Scene scene, GameObject? covers, UiButton? openFromResult = null)
    {
        // The player stays awake while its screen is hidden: the result panel's key opens it.
        var playerObject = scene.CreateObject("replayPlayer");
        var root = scene.CreateObject("replayScreen");
        var title = Text(scene, "txtReplayTitle", root, "REPLAY", 40f, new Vector2(0f, 0f), new Vector2(36, 28), new Vector2(260, 50), TextAlign.Left);
        title.pivot = Vector2.Zero;
        title.color = Yellow;
        title.sortingOrder = Order;
        var keys = Text(scene, "txtReplayKeys", title.gameObject, "SPACE PLAY/PAUSE - UP/DOWN SPEED - LEFT/RIGHT FRAME - DRAG TO PAN, WHEEL TO ZOOM - F FOLLOW - H HIDE - G EXPORT - ESC BACK",
            16f, new Vector2(0f, 1f), new Vector2(0, 6), new Vector2(1100, 22), TextAlign.Left);
        keys.pivot = Vector2.Zero;
        keys.color = new Color32(230, 232, 240);
        keys.sortingOrder = Order;

        var messageBack = Panel(scene, "panelReplayMessage", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 170), Order);
        var message = Text(scene, "txtReplayMessage", messageBack.gameObject, "", 26f, new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(860, 80));
        message.sortingOrder = Order + 1;

        var panel = Panel(scene, "panelReplay", root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(1240, 118), Order);
        var p = panel.gameObject;
        var bar = scene.CreateObject("scrubBar", p).AddComponent(Place(new UiImage { color = new Color32(255, 255, 255, 60), cornerRadius = 6f, sortingOrder = Order + 1 },
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(1180, 12)));
        var fill = scene.CreateObject("scrubFill", bar.gameObject).AddComponent(Place(new UiImage { color = Yellow, cornerRadius = 6f, sortingOrder = Order + 2 },
            new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 12)));
        var head = scene.CreateObject("scrubHead", bar.gameObject).AddComponent(Place(new UiImage { color = Color32.White, cornerRadius = 12f, outlineColor = Ink, sortingOrder = Order + 4 },
            new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24)));

        var y = new Vector2(0f, 1f);
        var back = Btn(scene, p, "btnReplayBack", "BACK", y, new Vector2(20, -12), new Vector2(120, 54), Light);
        var stepBack = Btn(scene, p, "btnReplayFrameBack", "<", y, new Vector2(156, -12), new Vector2(58, 54), Light);
        var play = Btn(scene, p, "btnReplayPlay", "PAUSE", y, new Vector2(222, -12), new Vector2(140, 54), Yellow);
        var stepOn = Btn(scene, p, "btnReplayFrameOn", ">", y, new Vector2(370, -12), new Vector2(58, 54), Light);
        string[] names = ["0.1x", "0.25x", "0.5x", "1x", "2x"];
        var speeds = new UiButton[names.Length];
        for (int i = 0; i < names.Length; i++)
            speeds[i] = Btn(scene, p, "btnReplaySpeed" + i, names[i], y, new Vector2(448 + i * 80, -12), new Vector2(74, 54), Light);
        var time = Text(scene, "txtReplayTime", p, "", 22f, y, new Vector2(858, -14), new Vector2(136, 30), TextAlign.Left);
        time.pivot = new Vector2(0f, 1f);
        time.sortingOrder = Order + 1;
        var speedText = Text(scene, "txtReplaySpeed", p, "", 16f, y, new Vector2(858, -44), new Vector2(136, 22), TextAlign.Left);
        speedText.pivot = new Vector2(0f, 1f);
        speedText.color = Light;
        speedText.sortingOrder = Order + 1;
        var follow = Btn(scene, p, "btnReplayFollow", "FOLLOW", new Vector2(1f, 1f), new Vector2(-130, -12), new Vector2(110, 54), Light);
        follow.pivot = new Vector2(1f, 1f);
        var hide = Btn(scene, p, "btnReplayHide", "HIDE", new Vector2(1f, 1f), new Vector2(-20, -12), new Vector2(100, 54), Light);
        hide.pivot = new Vector2(1f, 1f);
        // The message's own way back, for a replay that never plays.
        var messageClose = Btn(scene, messageBack.gameObject, "btnReplayMessageBack", "BACK (ESC)", new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(200, 50), Light);
        Shell.PromptText.On(messageClose, "BACK ({Escape})");
        messageClose.pivot = new Vector2(0.5f, 1f);

        var export = Btn(scene, root, "btnReplayExport", "EXPORT GIF", new Vector2(1f, 0f), new Vector2(-20, 24), new Vector2(190, 54), Yellow);
        export.pivot = new Vector2(1f, 0f);
        var exportBack = Panel(scene, "panelReplayExport", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20, 116), new Vector2(820, 40), Order);
        exportBack.cornerRadius = 14f;
        var exportNote = Text(scene, "txtReplayExport", exportBack.gameObject, "", 17f, new Vector2(1f, 0f), new Vector2(-16, 8), new Vector2(790, 24), TextAlign.Right);
        exportNote.pivot = new Vector2(1f, 0f);
        exportNote.sortingOrder = Order + 1;
        var exportWhere = Text(scene, "txtReplayExportWhere", exportBack.gameObject, "", 14f, new Vector2(1f, 0f), new Vector2(-16, 36), new Vector2(790, 20), TextAlign.Right);
        exportWhere.pivot = new Vector2(1f, 0f);
        exportWhere.color = Light;
        exportWhere.sortingOrder = Order + 1;

        var player = playerObject.AddComponent(new ReplayPlayer
        {
            ui = new Parts(root, panel, title, message, messageBack, bar, fill, head, back, stepBack, play, stepOn, speeds, follow, hide, time, speedText)
            {
                OpenFromResult = openFromResult,
                PanelEntrance = p.AddComponent(new PanelAnimator { panel = panel }),
                MessageEntrance = messageBack.gameObject.AddComponent(new PanelAnimator { panel = messageBack }),
                Export = export,
                ExportBack = exportBack,
                ExportNote = exportNote,
                ExportWhere = exportWhere,
            },
            covers = covers,
        });
        messageClose.onClick += player.Close;
        return player;
    }

    static UiButton Btn(Scene scene, GameObject parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Color32 color)
    {
        var b = Button(scene, name, parent, label, anchor, new Vector2(0f, 1f), at, size);
        b.color = color;
        b.fontSize = 22f;
        b.sortingOrder = Order + 2;
        return b;
    }
}
