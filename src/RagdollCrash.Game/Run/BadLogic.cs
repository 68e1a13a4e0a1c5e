namespace RagdollCrash.Game.Run;

/// <summary>
/// Run and game-wide flags that live for the whole process and survive scene loads.
/// </summary>
public static class BadLogic
{
    /// <summary>Kept for old tuning; nothing reads it.</summary>
    public static float maxForce = 3000f;
    /// <summary>Eject force for riders that do not set their own.</summary>
    public static float powerEject = 4000f;
    /// <summary>Number of the map the game scene plays.</summary>
    public static int nameMap;
    /// <summary>A launched run is under way.</summary>
    public static bool playing;
    /// <summary>A panel or the pause menu has stopped the game (time scale 0).</summary>
    public static bool pause;
    /// <summary>The reduced mode: one fixed pose, no vehicle, zoom, pose or mission controls.</summary>
    public static bool fake;
    /// <summary>The current run is a trial run on a locked map.</summary>
    public static bool trying;
    public static int mapTrying;
    public static int countShowtry;

    /// <summary>Back to the values of a fresh launch (a new host is a new launch).</summary>
    public static void ResetForLaunch()
    {
        maxForce = 3000f;
        powerEject = 4000f;
        nameMap = 0;
        playing = false;
        pause = false;
        fake = false;
        trying = false;
        mapTrying = 0;
        countShowtry = 0;
    }
}
