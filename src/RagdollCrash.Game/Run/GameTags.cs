namespace RagdollCrash.Game.Run;

/// <summary>Tags with a meaning to the game.</summary>
public static class GameTags
{
    public const string Platform = "PLATFORM";
    public const string CheckEnd = "CheckEnd";
    public const string Music = "MUSIC";
}
