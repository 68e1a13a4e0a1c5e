using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// The firework beside the result panel. The game is stopped there (time scale 0), so the firework
/// runs on real time: for 5 s, then it goes out. Play again puts it out at once.
/// </summary>
public sealed class FireworkScript : Component
{
    public const float RealSeconds = 5f;

    public FireworkSparks fireWork = null!;
    /// <summary>An image of the firework hidden on reset (none in this scene).</summary>
    public GameObject? spr;
    /// <summary>The result panel the firework goes up beside, never behind.</summary>
    public UiElement? panel;
    float timer;
    bool play;

    public bool IsPlaying => play;

    protected override void Awake() => fireWork.gameObject.SetActive(false);

    /// <summary>The result panel is shown: the firework goes up where the camera looks.</summary>
    public void _Play()
    {
        var camera = Scene.Camera;
        var screen = Scene.Host.ScreenSize;
        gameObject.position = camera.position;
        fireWork.spread = camera.orthographicSize;
        fireWork.halfWidth = camera.HalfExtents(screen).X;
        fireWork.keepOut = panel is null ? null : PanelBox(panel, camera, screen);
        var fx = fireWork.gameObject;
        fx.SetActive(true);
        fx.position = gameObject.position;
        fireWork.Clear();
        fireWork.Play();
        play = true;
        SoundScript.Instance?.playClip_fireWork();
    }

    protected override void Update()
    {
        if (!play || Clock.timeScale >= 0.01f) return;
        float dt = Clock.unscaledDeltaTime;
        fireWork.Advance(dt);
        timer += dt;
        if (timer <= RealSeconds) return;
        timer = 0f;
        play = false;
        fireWork.gameObject.SetActive(false);
    }

    /// <summary>Play again: the firework goes out and starts from nothing next time.</summary>
    public void resetGO()
    {
        timer = 0f;
        play = false;
        fireWork.gameObject.SetActive(false);
        spr?.SetActive(false);
    }

    /// <summary>The panel as it stands once it has come in (not mid-entrance), in metres from the
    /// camera, with a margin for a spark's own size.</summary>
    static (Vector2, Vector2) PanelBox(UiElement panel, Camera2D camera, Vector2 screen)
    {
        float scale = panel.scale;
        panel.scale = 1f;
        var r = panel.ScreenRect(screen);
        panel.scale = scale;
        float margin = 12f * Canvas.ScaleFor(screen);
        var a = camera.ScreenToWorld(new Vector2(r.X - margin, r.Y - margin), screen) - camera.position;
        var b = camera.ScreenToWorld(new Vector2(r.X + r.W + margin, r.Y + r.H + margin), screen) - camera.position;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The scene's firework, switched off until a result panel is shown.</summary>
    public static FireworkScript Build(Scene scene)
    {
        var go = scene.CreateObject("fireWork");
        var fx = scene.CreateObject("firework sparks", go);
        var sparks = fx.AddComponent<FireworkSparks>();
        return go.AddComponent(new FireworkScript { fireWork = sparks });
    }
}
