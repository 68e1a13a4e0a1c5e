using RagdollCrash.Engine;

namespace RagdollCrash.Game.Level;

/// <summary>
/// The player's level the game scene plays in place of a shipped map, one per host: set from
/// <see cref="GameOptions.Level"/> (the command line's <c>--level</c>) or by the LEVELS screen before it
/// loads the game scene; the start screen clears it, so a shipped map picked there is played as itself.
/// While a level is played the run counts as map 0 for the flags that need a number, but its best score
/// is the level's own and it fills no shipped map's level meter.
/// </summary>
public sealed class PlayedLevel
{
    public UserLevel? Current { get; set; }

    public static UserLevel? Of(GameHost? host) => host?.GetService<PlayedLevel>()?.Current;

    /// <summary>The preference key of a level's best score.</summary>
    public static string BestScoreKey(UserLevel level) => "LEVELBEST_" + level.Hash;
}
