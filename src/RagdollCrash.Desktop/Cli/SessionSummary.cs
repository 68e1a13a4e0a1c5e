using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Desktop;

/// <summary>
/// What a played session did, however it ended: the total of its last finished run and where the
/// bodies of the world stood at the end. The window logs it for a recorded session and <c>replay</c>
/// prints it, so that the two can be compared wherever the session ended (the menu included).
/// </summary>
internal sealed class SessionSummary
{
    int seenTotal;

    /// <summary>The total of the last run that reached its result (0 when none did).</summary>
    public int LastTotal { get; private set; }

    /// <summary>Call after every frame: a run's total is only on the score board until play goes on.</summary>
    public void AfterFrame(GameHost host)
    {
        if (host.CurrentScene?.Name != GameScenes.Game || !EngineObject.Alive(ScoreManager.Instance))
        {
            seenTotal = 0;
            return;
        }
        int total = ScoreManager.Instance.TotalScore;
        if (total != seenTotal && total > 0) LastTotal = total;
        seenTotal = total;
    }

    /// <summary>The score of the run in play (0 off the game scene).</summary>
    public static int CurrentScore(GameHost host) =>
        host.CurrentScene?.Name == GameScenes.Game && EngineObject.Alive(ScoreManager.Instance) ? ScoreManager.Instance.curScore : 0;

    public static string Bodies(GameHost host) => RunFingerprint.Of(host.CurrentScene);

    public static int BodyCount(GameHost host) => RunFingerprint.BodyCount(host.CurrentScene);
}
