using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Shows and hides a panel with a short scale-and-fade on the triggers "show" and "hide", in real
/// time (panels open while the game is frozen). Raises <see cref="Shown"/> and <see cref="Hidden"/>
/// when each animation ends; a hidden panel's object is switched off.
/// </summary>
public sealed class PanelAnimator : Component
{
    public UiElement panel = null!;
    public float duration = 0.25f;
    float t;
    int direction;

    public event Action? Shown;
    public event Action? Hidden;

    public bool IsAnimating => direction != 0;

    public void SetTrigger(string trigger)
    {
        if (trigger == "show")
        {
            gameObject.SetActive(true);
            direction = 1;
        }
        else if (trigger == "hide") direction = -1;
        Apply();
    }

    /// <summary>Back to the start of the show animation (closed, about to open).</summary>
    public void ResetToStart()
    {
        t = 0f;
        direction = 0;
        Apply();
    }

    protected override void Update()
    {
        if (direction == 0) return;
        float dt = Clock.unscaledDeltaTime;
        t = Math.Clamp(t + direction * dt / duration, 0f, 1f);
        Apply();
        if (direction > 0 && t >= 1f)
        {
            direction = 0;
            Shown?.Invoke();
        }
        else if (direction < 0 && t <= 0f)
        {
            direction = 0;
            gameObject.SetActive(false);
            Hidden?.Invoke();
        }
    }

    void Apply()
    {
        // Ease out: fast at first, settling at the end.
        float e = 1f - (1f - t) * (1f - t);
        panel.alpha = e;
        panel.scale = 0.85f + 0.15f * e;
    }
}
