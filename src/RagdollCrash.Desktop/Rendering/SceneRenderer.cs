using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;
using SceneT = RagdollCrash.Engine.Scene.Scene;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Draws one frame of a scene: sky and hills, world shapes, particles, UI, slow-motion vignette.</summary>
internal sealed class SceneRenderer
{
    readonly Backdrop backdrop = new();
    readonly ShapeDrawer shapes = new();
    readonly UiDrawer ui;
    readonly Vignette vignette = new();

    public SceneRenderer(GameFont font) => ui = new UiDrawer(font);

    /// <param name="timeScale">The game clock's time scale (below 1 is slow motion).</param>
    /// <param name="realDelta">Real seconds since the last frame, for the vignette's fade.</param>
    public void Draw(SceneT? scene, Vector2 screen, float timeScale, float realDelta)
    {
        if (scene is null)
        {
            Raylib.ClearBackground(new Color(30, 30, 36, 255));
            return;
        }
        var view = new WorldView(scene.Camera, screen);
        backdrop.Draw(scene.Camera, view);

        var renderers = scene.Renderers.Sorted;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is ShapeRenderer s && s.IsActiveAndEnabled) shapes.Draw(s, view);
        }
        ParticleDrawer.Draw(scene.Particles.Particles, view);
        ui.Draw(scene.Canvas, screen);
        vignette.Draw(screen, timeScale, realDelta);
    }
}
