namespace RagdollCrash.Engine.Services;

/// <summary>The identifiers an ad platform knows the game by: the app and its rewarded-video unit.
/// Empty identifiers mean no ads.</summary>
public sealed record AdIdentifiers(string AppId, string RewardedVideoUnit)
{
    public static readonly AdIdentifiers None = new("", "");
}
