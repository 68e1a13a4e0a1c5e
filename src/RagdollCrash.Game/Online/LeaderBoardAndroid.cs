using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Online;

/// <summary>The leaderboard the start screen's button reports to and shows.</summary>
[SceneSingleton]
public sealed class LeaderBoardAndroid : Component
{
    public static LeaderBoardAndroid? Instance => SceneRegistry.Get<LeaderBoardAndroid>();

    public void OnShowLeaderBoard()
    {
    }
}
