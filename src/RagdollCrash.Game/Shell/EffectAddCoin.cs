using System.Collections;
using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The coin pop-up: "+ N" beside a spinning coin rises and fades whenever coins are given. Each grant
/// runs its own pop-up on real time (so it plays behind a stopped game too); grants in a row share the
/// one panel, so the latest amount is the one shown.
/// </summary>
[SceneSingleton]
public sealed class EffectAddCoin : Component
{
    /// <summary>This scene's EffectAddCoin, or null.</summary>
    public static EffectAddCoin? Instance => SceneRegistry.Get<EffectAddCoin>();

    /// <summary>Real seconds from the grant to the pop-up.</summary>
    public const float Delay = 0.7f;
    /// <summary>Real seconds the coin turns once the pop-up is up.</summary>
    public const float CoinSeconds = 1.3f;
    /// <summary>Real seconds of the panel's own rise and fade, at the end of which it hides itself.</summary>
    public const float PanelSeconds = 1.6f;

    static readonly WaitForSecondsRealtime delay = new(Delay);
    static readonly WaitForSecondsRealtime coinTurn = new(CoinSeconds);

    public UiGroup popup = null!;
    public UiText text = null!;
    /// <summary>The coin beside the amount; found by its name under the pop-up when not given.</summary>
    public GameObject? AnimCoin;
    Vector2 home;
    double panelStart, coinStart;
    int shows;

    /// <summary>Pop-ups shown since the scene started.</summary>
    public int Shows => shows;

    protected override void Awake()
    {
        AnimCoin ??= popup.gameObject.FindDirectChild("coin");
        home = popup.anchoredPosition;
    }

    protected override void Start() => popup.gameObject.SetActive(false);

    public void showCoin(int coin) => StartCoroutine(Show(coin));

    public IEnumerator Show(int coin)
    {
        yield return delay;
        text.text = "+ " + coin.ToString(CultureInfo.InvariantCulture);
        int mine = ++shows;
        panelStart = coinStart = Clock.realtimeSinceStartup;
        popup.gameObject.SetActive(true);
        Animate();
        AnimCoin?.SetActive(true);
        Services.SoundScript.Instance?.PlayCoin();
        yield return coinTurn;
        // A later grant's pop-up is up now and keeps its coin until its own turn is over.
        if (mine == shows) AnimCoin?.SetActive(false);
    }

    // The panel runs while its object is on (this component lives on it), on real time.
    protected override void Update() => Animate();

    void Animate()
    {
        double now = Clock.realtimeSinceStartup;
        float t = (float)((now - panelStart) / PanelSeconds);
        if (t >= 1f)
        {
            popup.anchoredPosition = home;
            popup.gameObject.SetActive(false);
            return;
        }
        popup.anchoredPosition = home + new Vector2(0, -60f * t);
        popup.alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
        popup.scale = t < 0.12f ? 0.6f + 0.4f * (t / 0.12f) : 1f;
        if (AnimCoin?.GetComponent<UiElement>() is { } coin)
        {
            // A coin seen turning edge-on and back.
            float turn = (float)(now - coinStart) * MathF.PI * 2f;
            coin.scale = 0.55f + 0.45f * MathF.Abs(MathF.Cos(turn));
        }
    }
}
