using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Shell;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Game.Scoring;

/// <summary>
/// The open mission: break bones, roll or fly a drawn number of times or seconds for a drawn reward.
/// Runs add to its progress; when the rounded progress reaches the target it pays, and the next
/// mission is drawn at once while the banner keeps the finished one until
/// <see cref="resetsaukhiHoanthanh"/>.
/// </summary>
[SceneSingleton]
public sealed class MissionControl : Component
{
    public const int BoneBreaking = 1;
    public const int Flips = 2;
    public const int TimeInAir = 3;
    /// <summary>Real seconds the banner stays up after <see cref="showMission"/>.</summary>
    public const float ShowSeconds = 3f;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    static readonly WaitForSecondsRealtime showTime = new(ShowSeconds);

    /// <summary>This scene's MissionControl; null once it is destroyed or its scene unloaded.</summary>
    public static MissionControl Instance => SceneRegistry.Get<MissionControl>()!;

    public MissionManager missionMan = null!;
    public string infoMission = "";
    public string status = "";
    public int coinComplete;
    int valueComplete;
    public float curValue;
    /// <summary>The kind of the open mission: 1 bones, 2 flips, 3 seconds in the air.</summary>
    public int indexMission;
    public MISSION tempMission = new();
    /// <summary>Whether the last check completed the mission (the banner still shows it).</summary>
    public bool completed;

    /// <summary>The target of the open mission.</summary>
    public int ValueComplete => valueComplete;

    protected override void Awake()
    {
        curValue = 0f;
        RefeshMission();
        setInfoMission();
        missionMan.TickNormal();
    }

    /// <summary>Draws the next mission (kind, target, reward) with progress 0; the banner is not touched.</summary>
    public void RefeshMission()
    {
        var random = Scene.Random;
        int kind = random.Next(1, 4);
        int target = kind switch
        {
            BoneBreaking => random.Next(10, 25),
            Flips => random.Next(8, 28),
            _ => random.Next(8, 26),
        };
        int reward = kind switch
        {
            BoneBreaking => random.Next(50, 250),
            Flips => random.Next(60, 300),
            _ => random.Next(100, 360),
        };
        Open(kind, target, reward);
    }

    /// <summary>Opens a given mission, as <see cref="RefeshMission"/> does with a drawn one.</summary>
    internal void ForceMission(int kind, int target, int reward)
    {
        if (kind is < BoneBreaking or > TimeInAir) throw new ArgumentOutOfRangeException(nameof(kind));
        Open(kind, target, reward);
    }

    void Open(int kind, int target, int reward)
    {
        indexMission = kind;
        valueComplete = target;
        tempMission.valueComplete = target;
        string t = target.ToString(inv);
        tempMission.infoMission = kind switch
        {
            BoneBreaking => "BODY BREAKING " + t + " TIME!",
            Flips => "ROLL " + t + " TIME!",
            _ => "FLY " + t + " SECONDS!",
        };
        tempMission.coinCompleted = reward;
        curValue = 0f;
        infoMission = tempMission.infoMission;
        coinComplete = tempMission.coinCompleted;
        valueComplete = tempMission.valueComplete;
        status = Status(Progress());
    }

    public void setInfoMission() => missionMan.setInfoMission(coinComplete.ToString(inv), infoMission, status);

    /// <summary>Slides the banner in; it leaves by itself after <see cref="ShowSeconds"/> of real time.</summary>
    public void showMission()
    {
        missionMan.ShowMission();
        StartCoroutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return showTime;
        hideMission();
    }

    public void hideMission() => missionMan.HideMission();

    public void ShowMissioEndgame() => missionMan.showMissionOnEndGame();

    /// <summary>Adds a run's measure of the open kind to the progress and checks the mission.</summary>
    public void SetCurValue(float boneBreak, float flipTime, float timeAir)
    {
        switch (indexMission)
        {
            case BoneBreaking: curValue += boneBreak; break;
            case Flips: curValue += flipTime; break;
            case TimeInAir: curValue += timeAir; break;
        }
        checkMissionComplete();
    }

    void checkMissionComplete()
    {
        int progress = Progress();
        bool done = progress >= valueComplete;
        if (done)
        {
            Debug.Log("Nhiem vu hoan thanh!");
            CoinManager.Add(tempMission.coinCompleted);
            if (Alive(GUIManager.Instance)) GUIManager.Instance.UpdateTextCoin();
            missionMan.TickCompleted();
        }
        else Debug.Log("Khong hoan thanh ==!");
        status = Status(progress);
        missionMan.txtStatic.text = status;
        if (done) RefeshMission();
        completed = done;
    }

    /// <summary>After a completed mission, the banner moves on to the mission drawn since.</summary>
    public void resetsaukhiHoanthanh()
    {
        if (!completed) return;
        setInfoMission();
        missionMan.TickNormal();
        completed = false;
    }

    // Half-way values go to the even neighbour: 7.5 counts as 8, 8.5 as 8.
    int Progress() => (int)MathF.Round(curValue, MidpointRounding.ToEven);

    string Status(int progress) => "(" + progress.ToString(inv) + "/" + valueComplete.ToString(inv) + ")";
}
