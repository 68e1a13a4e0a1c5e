/*
 * Builds the pause menu once as a single object tree and leaves it hidden. Nothing here reacts to
 * a press: Build hands back a Parts record, and the caller attaches the button handlers and shows
 * or hides the menu through Root. The box, its buttons and the toggles all hang under the
 * full-screen shade, so switching that one object switches everything.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The pause panel: a dimmed screen with RESUME, SETTINGS, MENU and QUIT GAME, and the music and sound toggles.</summary>
public static class PauseScreen
{
    /// <summary>
    /// Root is the dimming shade, not the box, while Anim sits on the box, so only the box is its
    /// target and the shade is left out of it.
    /// </summary>
    public sealed record Parts(GameObject Root, UiButton Resume, UiButton Menu, UiButton Quit, PanelAnimator Anim, UiButton Settings);

    public static Parts Build(Scene scene, GameObject canvas)
    {
        // Layers climb from 80 for the shade to 83 for the buttons, which keeps each part above
        // what it sits on.
        var shade = scene.CreateObject("pausePanel", canvas).AddComponent(Place(new UiImage { color = new Color32(0, 0, 0, 120), cornerRadius = 0f, sortingOrder = 80 },
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000)));
        var panel = Panel(scene, "pauseBox", shade.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 462), order: 81);
        panel.anchor = new Vector2(0.5f, 0.5f);
        var title = Text(scene, "txtPaused", panel.gameObject, "PAUSED", 46f, new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(380, 60));
        title.color = Yellow;
        title.sortingOrder = 82;
        // Button tops step by 82 for a height of 66, leaving gaps of 16; the last ends at 366 + 66
        // = 432 inside the 462 box, so a fifth needs a taller box.
        var resume = Button(scene, "btnResume", panel.gameObject, "RESUME", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(300, 66));
        var settings = Button(scene, "btnPauseSettings", panel.gameObject, "SETTINGS", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 202), new Vector2(300, 66));
        var menu = Button(scene, "btnPauseMenu", panel.gameObject, "MENU", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 284), new Vector2(300, 66));
        var quit = Button(scene, "btnQuit", panel.gameObject, "QUIT GAME", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 366), new Vector2(300, 66));
        foreach (var b in new[] { settings, menu, quit }) b.color = new Color32(235, 235, 240);
        foreach (var b in new[] { resume, settings, menu, quit }) b.sortingOrder = 83;
        // The music and sound toggles in the box's top right corner, clear of the title.
        SoundToggles.Build(scene, panel.gameObject, new Vector2(1f, 0f), new Vector2(-12, 12), 46f, 83);
        var anim = panel.gameObject.AddComponent(new PanelAnimator { panel = panel });
        shade.gameObject.SetActive(false);
        return new Parts(shade.gameObject, resume, menu, quit, anim, settings);
    }
}
