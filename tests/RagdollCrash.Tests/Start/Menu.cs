using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Start;

/// <summary>The way from the start screen into a run, as a player takes it.</summary>
static class Menu
{
    /// <summary>PLAY, then the map's card, then the fade's half second until the game scene is there.</summary>
    public static void PlayMap(GameHost host, int map = 0)
    {
        // A scene loaded at the end of the last frame has its first frame still to come.
        host.Frame();
        host.Click("btnPlay");
        host.Click("btnMap" + map);
        foreach (var dt in Play.FramesOf(0.55)) host.Frame(dt);
        Assert.Equal(GameScenes.Game, host.CurrentScene!.Name);
    }
}
