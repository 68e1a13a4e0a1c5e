using RagdollCrash.Engine;

namespace RagdollCrash.Game.Run;

/// <summary>
/// Run and game-wide flags that survive scene loads. They belong to the running host (a new host is a
/// new launch and starts from the defaults); the static names are how the game reads them.
/// </summary>
public static class BadLogic
{
    /// <summary>The flags' storage: one per host.</summary>
    public sealed class Flags
    {
        public float maxForce = 3000f;
        public float powerEject = 4000f;
        public int nameMap;
        public bool playing;
        public bool pause;
        public bool fake;
        public bool trying;
        public int mapTrying;
        public int countShowtry;
    }

    static Flags F => HostState<Flags>.Current;

    /// <summary>Kept for old tuning; nothing reads it.</summary>
    public static float maxForce { get => F.maxForce; set => F.maxForce = value; }
    /// <summary>Eject force for riders that do not set their own.</summary>
    public static float powerEject { get => F.powerEject; set => F.powerEject = value; }
    /// <summary>Number of the map the game scene plays.</summary>
    public static int nameMap { get => F.nameMap; set => F.nameMap = value; }
    /// <summary>A launched run is under way.</summary>
    public static bool playing { get => F.playing; set => F.playing = value; }
    /// <summary>A panel or the pause menu has stopped the game (time scale 0).</summary>
    public static bool pause { get => F.pause; set => F.pause = value; }
    /// <summary>The reduced mode: one fixed pose, no vehicle, zoom, pose or mission controls.</summary>
    public static bool fake { get => F.fake; set => F.fake = value; }
    /// <summary>The current run is a trial run on a locked map.</summary>
    public static bool trying { get => F.trying; set => F.trying = value; }
    public static int mapTrying { get => F.mapTrying; set => F.mapTrying = value; }
    public static int countShowtry { get => F.countShowtry; set => F.countShowtry = value; }

    /// <summary>Back to the values of a fresh launch.</summary>
    public static void ResetForLaunch()
    {
        var f = F;
        var fresh = new Flags();
        f.maxForce = fresh.maxForce;
        f.powerEject = fresh.powerEject;
        f.nameMap = fresh.nameMap;
        f.playing = fresh.playing;
        f.pause = fresh.pause;
        f.fake = fresh.fake;
        f.trying = fresh.trying;
        f.mapTrying = fresh.mapTrying;
        f.countShowtry = fresh.countShowtry;
    }
}
