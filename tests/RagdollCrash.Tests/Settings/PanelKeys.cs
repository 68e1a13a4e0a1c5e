using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Settings;

/// <summary>The settings panel of the running scene, driven by the game's keys.</summary>
static class PanelKeys
{
    public static SettingsPanel Panel(GameHost host) => host.CurrentScene!.Find("SettingsPanel")!.GetComponent<SettingsPanel>()!;

    public static void Tap(GameHost host, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            host.Input.KeyDown(key);
            host.Frame();
            host.Input.KeyUp(key);
            host.Frame();
        }
    }

    /// <summary>Opens the panel with S on the page of that title, the selection on its row of that name.</summary>
    public static SettingsPanel OpenAt(GameHost host, string page, string row)
    {
        var panel = Panel(host);
        if (!panel.IsOpen) Tap(host, Key.S);
        Assert.True(panel.IsOpen, "S did not open the settings panel");
        while (panel.Pages[panel.Page].Title != page) Tap(host, Key.Tab);
        int index = panel.Pages[panel.Page].Rows.ToList().FindIndex(r => r.Label == row);
        Assert.True(index >= 0, $"no row {row} on {page}");
        while (panel.Selected < index) Tap(host, Key.Down);
        while (panel.Selected > index) Tap(host, Key.Up);
        return panel;
    }
}
