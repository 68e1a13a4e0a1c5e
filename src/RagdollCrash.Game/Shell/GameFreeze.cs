using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Stops and restarts the game behind a panel: time scale 0 (no physics steps, game time stands) and
/// <see cref="BadLogic.pause"/> set, so that slow motion leaves the time scale alone. Routines that
/// wait in real time go on.
/// </summary>
public static class GameFreeze
{
    public static bool IsFrozen => BadLogic.pause;

    public static void Freeze(GameClock clock)
    {
        clock.timeScale = 0f;
        BadLogic.pause = true;
    }

    public static void Unfreeze(GameClock clock)
    {
        clock.timeScale = 1f;
        BadLogic.pause = false;
    }
}
