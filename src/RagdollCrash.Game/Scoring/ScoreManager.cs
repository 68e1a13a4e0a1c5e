using RagdollCrash.Game.Level;
using System.Globalization;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Scoring;

/// <summary>
/// The score of one run: damage points as limbs are hit, then at rest the six result lines from the
/// damage, air time, flips, bones and vehicle parts.
/// </summary>
[SceneSingleton]
public sealed class ScoreManager : Component
{
    /// <summary>This scene's ScoreManager; null once it is destroyed or its scene unloaded.</summary>
    public static ScoreManager Instance => SceneRegistry.Get<ScoreManager>()!;
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public ScoreEndGame? _scoreUI;
    public UiText txtScore = null!;
    public UiText? txtBestScore;
    public int curScore;
    public SCORE CoinEarned = new(0f, 0);
    public SCORE DamageScore = new(0f, 1);
    public SCORE AirTimeScore = new(100f, 2);
    public SCORE FlipScore = new(200f, 3);
    public SCORE BoneBreakingScore = new(200f, 4);
    public SCORE VehicleBreakingScore = new(300f, 5);
    SCORE[] SCORES = [];
    int bestScore;
    string[] texts = [];
    int[] linePoints = new int[6];
    int coinEarned;
    int totalScore;
    int shownScore = -1;

    public IReadOnlyList<string> Texts => texts;
    /// <summary>The points of each result line of the last scored run, by line (the coin line holds the coins).</summary>
    public IReadOnlyList<int> LinePoints => linePoints;
    public int TotalScore => totalScore;
    public int CoinsEarned => coinEarned;
    public int BestScore => bestScore;

    protected override void Start()
    {
        SCORES = new SCORE[6];
        bestScore = PlayerPrefs.GetInt(BestScoreKey);
        if (txtBestScore is not null) txtBestScore.text = "BEST: " + bestScore.ToString(inv);
        texts = new string[6];
        for (int i = 0; i < texts.Length; i++) texts[i] = "";
    }

    public void SetScore(int score)
    {
        curScore += score;
        ShowScore(curScore);
    }

    public bool checkScore() => curScore > 0;

    public void _resetScore()
    {
        coinEarned = 0;
        totalScore = 0;
        curScore = 0;
        Array.Clear(linePoints);
        txtScore.text = "0";
        shownScore = 0;
    }

    public void SetScoreALL(float timeAir, float timeBone, float timeFlip, float timeVehicle)
    {
        setDameScore();
        if (BadLogic.trying)
        {
            setTimeAir(0f);
            SetBoneBreakingScore(0f);
            SetFlipScore(0f);
            SetBreakVehicle(0f);
            coinEarned = 0;
        }
        else
        {
            setTimeAir(timeAir);
            SetBoneBreakingScore(timeBone);
            SetFlipScore(timeFlip);
            SetBreakVehicle(timeVehicle);
            coinEarned = totalScore / 100;
        }
        // A player's level is scored but pays nothing and moves no mission; one played from the editor
        // keeps no best score either.
        bool keep = !PlayedLevel.Playing;
        if (!keep) coinEarned = 0;
        Debug.Log("fasfsafasf" + totalScore.ToString(inv));
        texts[CoinEarned.index] = coinEarned.ToString(inv);
        linePoints[CoinEarned.index] = coinEarned;
        CoinManager.Add(coinEarned);
        if (Alive(GUIManager.Instance)) GUIManager.Instance.UpdateTextCoin();
        ShowScore(totalScore);
        if (!PlayedLevel.PlayingDraft && totalScore > bestScore)
        {
            bestScore = totalScore;
            SaveNewBestScore();
        }
        setScore();
        if (keep && Alive(MissionControl.Instance)) MissionControl.Instance.SetCurValue(timeBone, timeFlip, timeAir);
    }

    /// <summary>Hands the result lines to the end panel.</summary>
    public void setScore() => _scoreUI?.SetScore(texts);

    string BestScoreKey => PlayedLevel.CurrentOf(Scene.Host) is { } level ? PlayedLevel.BestScoreKey(level) : PrefKeys.BestScore(BadLogic.nameMap);

    public void setDameScore()
    {
        if (BadLogic.trying)
        {
            texts[DamageScore.index] = "0";
            linePoints[DamageScore.index] = 0;
            return;
        }
        texts[DamageScore.index] = curScore.ToString(inv);
        linePoints[DamageScore.index] = curScore;
        totalScore += curScore;
    }

    public void setTimeAir(float timeAir)
    {
        // Rounded before scoring so that the line agrees with its points: 1.234 s becomes 1.23 and
        // reads "123 (1.23 SECONDS)".
        float m = (float)Math.Round((double)timeAir, 2, MidpointRounding.ToEven);
        AirTimeScore.times = m;
        Category(AirTimeScore, m, " SECONDS)");
    }

    public void SetBoneBreakingScore(float time) => Category(BoneBreakingScore, time, " TIMES)");

    public void SetFlipScore(float time) => Category(FlipScore, time, " FLIPS)");

    public void SetBreakVehicle(float time) => Category(VehicleBreakingScore, time, " TIMES)");

    void Category(SCORE c, float m, string suffix)
    {
        float product = c.value * m;
        int points = (int)Math.Round(product, MidpointRounding.ToEven);
        texts[c.index] = points.ToString(inv) + " (" + FormatMeasure(m) + suffix;
        linePoints[c.index] = points;
        totalScore += points;
    }

    /// <summary>General format, at most 7 significant digits, no trailing zeros, invariant culture.</summary>
    public static string FormatMeasure(float m) => m.ToString("G7", inv);

    public void SaveNewBestScore()
    {
        if (txtBestScore is not null) txtBestScore.text = "BEST: " + bestScore.ToString(inv);
        PlayerPrefs.SetInt(BestScoreKey, bestScore);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Orders the categories by their index. Before Start the array is empty and the first write
    /// throws.
    /// </summary>
    public void MergeScores()
    {
        SCORES[0] = CoinEarned;
        SCORES[1] = DamageScore;
        SCORES[2] = AirTimeScore;
        SCORES[3] = FlipScore;
        SCORES[4] = BoneBreakingScore;
        SCORES[5] = VehicleBreakingScore;
    }

    void ShowScore(int score)
    {
        // Written as digits into the text's own buffer: a run of hits makes no string.
        if (score == shownScore) return;
        shownScore = score;
        txtScore.SetNumber(score);
    }
}
