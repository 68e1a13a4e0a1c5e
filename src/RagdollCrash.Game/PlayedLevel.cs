using RagdollCrash.Engine;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game;

/// <summary>
/// The one way to play a map that is not one of the built-in maps (a level from the editor, a file, a
/// downloaded level): the game scene plays <see cref="Map"/> in place of the built-in map
/// <c>BadLogic.nameMap</c>, as a normal run on every pose and vehicle. Such a run stores no progress
/// (coins, best score, level points, missions): a level anybody can make must not pay out or overwrite
/// the built-in maps' records. Set it with <see cref="Play"/> while the game runs, or with
/// <see cref="GameOptions.Level"/> before the first scene.
/// </summary>
public sealed class PlayedLevel
{
    /// <summary>The level the game scene plays; null plays the built-in map.</summary>
    public MapData? Map { get; private set; }

    /// <summary>The scene the run's menu buttons (and F5) go back to; null goes to the start scene.</summary>
    public string? ReturnScene { get; private set; }

    /// <summary>The host's holder (made empty on first use).</summary>
    public static PlayedLevel Of(GameHost host) => host.Dependencies.GetOrAdd<PlayedLevel>();

    /// <summary>Whether the running host's game scene plays a given level, so the run stores no progress.</summary>
    public static bool Playing => GameHost.Current?.GetService<PlayedLevel>()?.Map is not null;

    /// <summary>Sets the level for the next game scene without loading it.</summary>
    public void Set(MapData map, string? returnScene)
    {
        Map = map.Copy();
        ReturnScene = returnScene;
    }

    /// <summary>Loads the game scene on a copy of the map.</summary>
    public void Play(GameHost host, MapData map, string? returnScene)
    {
        Set(map, returnScene);
        host.LoadScene(GameScenes.Game);
    }

    /// <summary>Leaves the game scene for <see cref="ReturnScene"/> (or the start scene); the built-in maps
    /// play again from then on.</summary>
    public void Leave(GameHost host)
    {
        var back = ReturnScene;
        Map = null;
        ReturnScene = null;
        if (back is null) host.LoadScene(0);
        else host.LoadScene(back);
    }
}
