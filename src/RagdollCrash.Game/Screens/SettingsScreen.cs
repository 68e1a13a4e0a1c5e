using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The settings panel: a tab per group over up to six rows of a name, arrows and a value, the
/// keys' hint and BACK, in a box that fits the 1280 × 720 layout whole (and so any window at any menu size).</summary>
public static class SettingsScreen
{
    public const int Order = 120;
    /// <summary>Tabs room for: the three groups and one more (the controls).</summary>
    const int TabSlots = 4;
    const int RowSlots = 6;
    static readonly Vector2 BoxSize = new(900, 660);

    /// <summary>Builds the panel, closed. Build it before the screens behind it, so that it reads the keys first.</summary>
    public static SettingsPanel Build(Scene scene, GameObject? parent, Func<bool> canOpen)
    {
        var root = Overlay(scene, "panelSettings", parent, Order, dim: 160);
        Entrance(root);
        var box = Panel(scene, "settingsBox", root.gameObject, Centre, Centre, Vector2.Zero, BoxSize, Order + 1);
        var b = box.gameObject;
        var top = new Vector2(0.5f, 0f);
        Label(scene, b, "txtSettings", "SETTINGS", 44f, top, new Vector2(0, 26), new Vector2(600, 54), Order + 2, Yellow);

        var tabs = new UiButton[TabSlots];
        const float tabWidth = 196f, tabGap = 12f;
        for (int i = 0; i < TabSlots; i++)
        {
            float x = (i - (TabSlots - 1) / 2f) * (tabWidth + tabGap);
            tabs[i] = Btn(scene, b, "btnSettingsTab" + i, "", top, new Vector2(x, 92), new Vector2(tabWidth, 50), Order + 3, Light, 24f);
        }

        var slots = new SettingsPanel.Slot[RowSlots];
        for (int i = 0; i < RowSlots; i++)
        {
            var line = Btn(scene, b, "settingsRow" + i, "", top, new Vector2(0, 160 + i * 60), new Vector2(820, 52), Order + 2, new Color32(48, 56, 72), 24f);
            line.cornerRadius = 12f;
            var l = line.gameObject;
            var left = new Vector2(0f, 0.5f);
            var label = Label(scene, l, "txtSettingName" + i, "", 26f, left, new Vector2(24, 0), new Vector2(390, 44), Order + 3, new Color32(236, 240, 248), TextAlign.Left);
            var prev = Btn(scene, l, "btnSettingPrev" + i, "", left, new Vector2(430, 0), new Vector2(50, 44), Order + 4, Light);
            prev.icon = "prev";
            var value = Label(scene, l, "txtSettingValue" + i, "", 26f, left, new Vector2(486, 0), new Vector2(268, 44), Order + 3, Yellow);
            var next = Btn(scene, l, "btnSettingNext" + i, "", left, new Vector2(760, 0), new Vector2(50, 44), Order + 4, Light);
            next.icon = "next";
            slots[i] = new SettingsPanel.Slot(line, label, prev, value, next);
        }

        Label(scene, b, "txtSettingsKeys", "UP / DOWN: CHOOSE   LEFT / RIGHT: CHANGE   ESC: BACK", 20f, new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(820, 26), Order + 2, Muted);
        var back = Btn(scene, b, "btnSettingsBack", "BACK", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(240, 62), Order + 3, fontSize: 30f);
        var focus = scene.CreateObject("settingsFocus", b).AddComponent(new UiImage
        {
            color = Color32.Clear,
            outlineColor = Yellow,
            cornerRadius = 16f,
            sortingOrder = Order + 5,
        });
        root.gameObject.SetActive(false);
        // Beside the panel rather than on it: it runs while the panel is closed, listening for the key that opens it.
        var panel = scene.CreateObject("SettingsPanel", parent).AddComponent(new SettingsPanel { root = root.gameObject, tabs = tabs, slots = slots, back = back, focus = focus, canOpen = canOpen });
        return panel;
    }
}
