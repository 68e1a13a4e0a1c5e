using RagdollCrash.Engine;

namespace RagdollCrash.Game.Level;

/// <summary>
/// The one way to play a map that is not one of the shipped maps, one per host: the game scene plays
/// <see cref="Current"/> in place of the shipped map <c>BadLogic.nameMap</c>, as a normal run on every
/// pose and vehicle. Set it with <see cref="Play"/> or <see cref="Set(UserLevel, string?)"/> while the game
/// runs (the editor, the LEVELS panel), or with <see cref="GameOptions.Level"/> before the first scene (the
/// command line's <c>--level</c>); the start screen clears it, so a shipped map picked there plays as itself.
/// </summary>
/// <remarks>
/// A player's level pays no coins and moves no mission, since anybody can build one to pay out; it fills
/// no shipped map's meter, and where a map number is needed the run counts as map 0. A published or
/// downloaded level keeps its own best score (<see cref="BestScoreKey"/>) and its best run goes to its own
/// board. A level played from the editor (<see cref="FromEditor"/>, with a scene to go back to) is a draft:
/// it keeps nothing at all, and its run is watched again in this launch only.
/// </remarks>
public sealed class PlayedLevel
{
    /// <summary>The level the game scene plays; null plays the shipped map.</summary>
    public UserLevel? Current { get; private set; }

    /// <summary>The level's map, or null.</summary>
    public MapData? Map => Current?.Map;

    /// <summary>The scene the run's menu buttons (and F5) go back to; null goes to the start scene.</summary>
    public string? ReturnScene { get; private set; }

    /// <summary>Played from the editor, as a draft that keeps nothing.</summary>
    public bool FromEditor => Current is not null && ReturnScene is not null;

    /// <summary>The host's holder (made empty on first use).</summary>
    public static PlayedLevel Of(GameHost host) => host.Dependencies.GetOrAdd<PlayedLevel>();

    /// <summary>The level the host plays, or null (also without a host).</summary>
    public static UserLevel? CurrentOf(GameHost? host) => host?.GetService<PlayedLevel>()?.Current;

    /// <summary>Whether the running host's game scene plays a player's level.</summary>
    public static bool Playing => CurrentOf(GameHost.Current) is not null;

    /// <summary>Whether the running host plays a level from the editor.</summary>
    public static bool PlayingDraft => GameHost.Current?.GetService<PlayedLevel>()?.FromEditor == true;

    /// <summary>The preference key of a level's best score.</summary>
    public static string BestScoreKey(UserLevel level) => "LEVELBEST_" + level.Hash;

    /// <summary>Sets the level for the next game scene without loading it.</summary>
    public void Set(UserLevel level, string? returnScene)
    {
        Current = level;
        ReturnScene = returnScene;
    }

    /// <summary>Sets a map as the level (named by the hash of its content) for the next game scene.</summary>
    public void Set(MapData map, string? returnScene) => Set(UserLevel.Of(map), returnScene);

    /// <summary>Loads the game scene on a copy of the map.</summary>
    public void Play(GameHost host, MapData map, string? returnScene)
    {
        Set(map, returnScene);
        host.LoadScene(GameScenes.Game);
    }

    /// <summary>The shipped maps play again from the next game scene.</summary>
    public void Clear()
    {
        Current = null;
        ReturnScene = null;
    }

    /// <summary>Leaves the game scene for <see cref="ReturnScene"/> (or the start scene); the shipped maps
    /// play again from then on.</summary>
    public void Leave(GameHost host)
    {
        var back = ReturnScene;
        Clear();
        if (back is null) host.LoadScene(0);
        else host.LoadScene(back);
    }
}
