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
    Vector3 xWidth;
    Vector3 yHeight;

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
        if (!noneX && w > 0f)
        {
            xWidth = new Vector3(viewW / w, gameObject.localScale.Y, 1f);
            gameObject.localScale = new Vector2(xWidth.X, xWidth.Y);
        }
        if (!noneY && h > 0f)
        {
            yHeight = new Vector3(gameObject.localScale.X, viewH / h, 1f);
            gameObject.localScale = new Vector2(yHeight.X, yHeight.Y);
        }
    }
}
