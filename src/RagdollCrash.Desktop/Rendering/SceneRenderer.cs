using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;
using SceneT = RagdollCrash.Engine.Scene.Scene;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Draws one frame of a scene: sky and hills, world shapes, particles, UI, slow-motion vignette.</summary>
internal sealed class SceneRenderer
{
    readonly Backdrop backdrop = new();
    readonly DrawBatch batch = new();
    readonly ShapeDrawer shapes;
    readonly UiDrawer ui;
    readonly GameFont font;
    readonly Vignette vignette = new();

    /// <summary>What the last frame's drawing issued.</summary>
    public Diagnostics.DrawCounters Counters => batch.Counters;

    public SceneRenderer(GameFont font)
    {
        this.font = font;
        batch.UseFont(font.Font);
        shapes = new ShapeDrawer(batch);
        ui = new UiDrawer(font, batch, shapes);
    }

    /// <param name="timeScale">The game clock's time scale (below 1 is slow motion).</param>
    /// <param name="realDelta">Real seconds since the last frame, for the vignette's fade.</param>
    /// <param name="notice">A one-line message of the window itself, shown small at the very top.</param>
    public void Draw(SceneT? scene, Vector2 screen, float timeScale, float realDelta, string? notice = null)
    {
        batch.StartFrame();
        if (scene is null)
        {
            Raylib.ClearBackground(new Color(30, 30, 36, 255));
            return;
        }
        // An open replay shows its own world (the run as it was drawn) under this scene's screens.
        var replay = RagdollCrash.Game.Replay.ReplayPlayer.ShowingIn(scene);
        DrawWorld(replay?.Track!.View ?? scene, replay is null ? scene.Particles.Particles : replay.Track!.Particles, screen);
        ui.Draw(scene.Canvas, screen);
        vignette.Draw(batch, screen, replay?.VignetteTimeScale ?? timeScale, realDelta);
        if (notice is not null) DrawNotice(notice, screen);
        batch.Close();
    }

    /// <summary>Draws the replay's world alone, as it stands, at <paramref name="size"/>: the sky, the shapes and
    /// the effects, no screens and no vignette (a frame of an exported clip, drawn into a render texture).</summary>
    public void DrawReplayWorld(RagdollCrash.Game.Replay.ReplayTrack track, Vector2 size)
    {
        batch.StartFrame();
        DrawWorld(track.View, track.Particles, size);
        batch.Close();
    }

    /// <summary>The sky, the shapes in their order with the hills behind all but the sky's, and the effects.</summary>
    void DrawWorld(SceneT world, ReadOnlySpan<RagdollCrash.Engine.Effects.Particle> particles, Vector2 size)
    {
        shapes.BeginScene(world);
        var view = new WorldView(world.Camera, size);
        backdrop.DrawSky(batch, world.Camera, view);
        var renderers = world.Renderers.Sorted;
        int i = 0;
        for (; i < renderers.Count && renderers[i].sortingOrder <= Engine.Rendering.RenderComponent.SkyOrder; i++) Draw(renderers[i], view);
        backdrop.DrawHills(batch, world.Camera, view);
        for (; i < renderers.Count; i++) Draw(renderers[i], view);
        ParticleDrawer.Draw(batch, particles, view);
    }

    void Draw(Engine.Rendering.RenderComponent r, in WorldView view)
    {
        if (!r.IsActiveAndEnabled) return;
        if (r is ShapeRenderer s) shapes.Draw(s, view);
        else if (r is TextRenderer t) DrawText(t, view);
    }

    void DrawNotice(string text, Vector2 screen)
    {
        // Small and at the very top, above the HUD's score.
        float size = Math.Clamp(screen.Y / 40f, 12f, 24f);
        var extent = font.Measure(text, size);
        var box = new Rectangle((screen.X - extent.X) / 2 - size, size * 0.2f, extent.X + 2 * size, extent.Y + size * 0.8f);
        batch.RoundedRect(box, 0.3f, 8, new Color(40, 10, 10, 220));
        font.Draw(batch, text, new Vector2(box.X + size, box.Y + size * 0.4f), size, new Color(255, 210, 200, 255));
    }

    void DrawText(TextRenderer t, in WorldView view)
    {
        var content = t.Content;
        if (content.IsEmpty || t.alpha <= 0.004f) return;
        // The bigger text of the comfort settings reaches the rising numbers and the call-outs too.
        float size = MathF.Max(t.fontSize * Engine.Ui.Canvas.ScaleFor(view.Screen), t.minimumPixels) * t.scale * t.Scene.Canvas.TextScale;
        var m = font.Measure(content, size);
        var at = view.ToScreen(t.gameObject.position) - m * 0.5f;
        // The hit stays where it happened while the camera moves on; its number stays on screen.
        float o = MathF.Max(1.5f, size * 0.07f);
        at = Vector2.Clamp(at, new Vector2(o + 2f), Vector2.Max(new Vector2(o + 2f), view.Screen - m - new Vector2(o + 2f)));
        // A ring of dark copies makes an outline that reads over sky, ground and rider alike.
        var edge = t.outlineColor.ToRaylib(t.alpha);
        font.Layout(content.Chars, size);
        for (int i = 0; i < 8; i++)
        {
            float a = i * (MathF.PI / 4f);
            font.Emit(batch, new Vector2(MathF.Round(at.X + MathF.Cos(a) * o), MathF.Round(at.Y + MathF.Sin(a) * o)), edge);
        }
        font.Emit(batch, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), t.color.ToRaylib(t.alpha));
    }
}
