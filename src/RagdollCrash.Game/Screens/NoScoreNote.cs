using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>
/// A short note on the HUD after a run that scored nothing and was set back in its pose: why it scored
/// nothing and what would do better. It enters and leaves with the panels' scale-and-fade and goes as
/// soon as the player charges again, or after a few seconds.
/// </summary>
public sealed class NoScoreNote : Component
{
    public const float FadeSeconds = 0.25f;
    public const float ShowSeconds = 5f;
    /// <summary>Below this power the launch itself is the reason.</summary>
    public const float GentleRatio = 0.4f;

    public UiImage panel = null!;
    public UiText title = null!;
    public UiText hint = null!;
    double shownAt = double.NegativeInfinity;

    public bool IsShown => panel.gameObject.activeSelf;

    /// <summary>Why a run that the rider ended at rest scored nothing, and how to do better.</summary>
    public static (string Title, string Hint) Why(float launchRatio, bool stillSeated) =>
        launchRatio < GentleRatio ? ("NO SCORE: TOO GENTLE", "HOLD POWER UNTIL THE BAR IS NEARLY FULL")
        : stillSeated ? ("NO SCORE: STILL IN THE SEAT", "MORE POWER, OR EJECT TO THROW THE RIDER OFF")
        : ("NO SCORE: NO HIT HARD ENOUGH", "MORE POWER OR ANOTHER START POSE");

    public void Show(string why, string better)
    {
        title.text = why;
        hint.text = better;
        panel.gameObject.SetActive(true);
        shownAt = Clock.realtimeSinceStartup;
        Look(0f);
    }

    public void Hide() => panel.gameObject.SetActive(false);

    /// <summary>Notes a run that is over at rest: a run with nothing scored gets its note.</summary>
    public void OnRunOver(PlayerMovement rider)
    {
        if (ScoreManager.Instance.checkScore()) return;
        var pcm = PlayerControlManager.Instance;
        bool seated = rider.withVehicles && pcm.vehiclesMovement is { } v && Alive(v) && !v.PlayerExit;
        var (why, better) = Why(pcm.LaunchRatio, seated);
        Show(why, better);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        // Real time: the note also stays over a frozen game.
        double t = Clock.realtimeSinceStartup - shownAt;
        if (t >= ShowSeconds + FadeSeconds || PlayerControlManager.Instance is { IsCharging: true })
        {
            Hide();
            return;
        }
        Look((float)t);
    }

    void Look(float t)
    {
        float k = t < FadeSeconds ? t / FadeSeconds : t > ShowSeconds ? 1f - (t - ShowSeconds) / FadeSeconds : 1f;
        k = Math.Clamp(k, 0f, 1f);
        float eased = k * k * (3f - 2f * k);
        panel.alpha = eased;
        panel.scale = 0.88f + 0.12f * eased;
    }

    /// <summary>The note under the score, switched off, on the HUD canvas.</summary>
    public static NoScoreNote Build(Scene scene, GameObject hudCanvas)
    {
        var holder = scene.CreateObject("NoScoreNote", hudCanvas);
        var panel = Panel(scene, "panelNoScore", holder, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(580, 96), 20);
        var title = Text(scene, "txtNoScore", panel.gameObject, "", 30f, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(540, 38));
        title.color = Yellow;
        title.sortingOrder = 21;
        var hint = Text(scene, "txtNoScoreHint", panel.gameObject, "", 20f, new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(540, 28));
        hint.sortingOrder = 21;
        panel.gameObject.SetActive(false);
        return holder.AddComponent(new NoScoreNote { panel = panel, title = title, hint = hint });
    }
}
