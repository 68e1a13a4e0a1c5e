using System.Collections;
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;

namespace RagdollCrash.Game.Level;

/// <summary>Stretches a background shape to cover the camera's view, each axis on its own, a moment
/// after the scene starts (once the camera and the window size are settled).</summary>
public sealed class BackgroundAutoScale : Component
{
    static readonly WaitForSecondsRealtime settle = new(0.05f);

    /// <summary>Leave the width alone.</summary>
    public bool noneX;
    /// <summary>Leave the height alone.</summary>
    public bool noneY;

    /// <summary>The scale last applied (1 on an axis left alone).</summary>
    public Vector2 Applied => gameObject.localScale;

    protected override void Start() => StartCoroutine(ScaleLater());

    IEnumerator ScaleLater()
    {
        yield return settle;
        Fit();
    }

    /// <summary>Scales the shape now; nothing happens without one.</summary>
    public void Fit()
    {
        var sprite = GetComponent<ShapeRenderer>();
        if (sprite is null) return;
        gameObject.localScale = Vector2.One;
        sprite.GetWorldBounds(out var lo, out var hi);
        float w = hi.X - lo.X, h = hi.Y - lo.Y;
        var screen = Scene.Host.ScreenSize;
        float viewH = 2f * Scene.Camera.orthographicSize;
        float viewW = viewH / screen.Y * screen.X;
        gameObject.localScale = new Vector2(!noneX && w > 0f ? viewW / w : 1f, !noneY && h > 0f ? viewH / h : 1f);
    }
}
