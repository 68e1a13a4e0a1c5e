namespace RagdollCrash.Game.Settings;

public sealed record CameraGroup
{
    /// <summary>How much of the hit's shake is shown, in per cent.</summary>
    public int Shake { get; init; } = 100;
    /// <summary>Whether a bone break zooms the camera in for a moment.</summary>
    public bool PunchIn { get; init; } = true;
}
