using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>The coin pop-up: "+N" beside a coin rises and fades whenever coins are given.</summary>
[SceneSingleton]
public sealed class EffectAddCoin : Component
{
    /// <summary>This scene's EffectAddCoin, or null.</summary>
    public static EffectAddCoin? Instance => SceneRegistry.Get<EffectAddCoin>();

    public UiGroup popup = null!;
    public UiText text = null!;
    static readonly WaitForSecondsRealtime step = new(1f / 60f);


    protected override void Start() => popup.gameObject.SetActive(false);

    public void showCoin(int amount)
    {
        text.text = "+" + amount.ToString(CultureInfo.InvariantCulture);
        Services.SoundScript.Instance?.PlayCoin();
        StopAllCoroutines();
        StartCoroutine(Rise());
    }

    IEnumerator Rise()
    {
        var go = popup.gameObject;
        go.SetActive(true);
        var start = popup.anchoredPosition;
        for (int i = 0; i <= 72; i++)
        {
            float t = i / 72f;
            popup.anchoredPosition = start + new System.Numerics.Vector2(0, -60f * t);
            popup.alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            popup.scale = t < 0.15f ? 0.6f + 0.4f * (t / 0.15f) : 1f;
            yield return step;
        }
        popup.anchoredPosition = start;
        go.SetActive(false);
    }
}
