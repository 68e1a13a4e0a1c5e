namespace RagdollCrash.Game.Replay;

/// <summary>A replay file the window opens on (<c>--watch</c>), with where and how fast it starts.</summary>
public sealed class ReplayWatch(string path)
{
    /// <summary>The <see cref="At"/> that means the first bone break of the run.</summary>
    public const string FirstBreak = "break";

    public string Path { get; } = path;
    /// <summary>Not yet opened.</summary>
    public bool Pending { get; set; } = true;
    /// <summary>Seconds after the launch (or <see cref="FirstBreak"/>) to stand paused on; null plays from the launch.</summary>
    public string? At { get; init; }
    public float? Speed { get; init; }
    /// <summary>Build the track before the first frame is drawn (a scripted screenshot).</summary>
    public bool Wait { get; init; }
}
