namespace RagdollCrash.Game.Replay;

/// <summary>
/// What makes the replay's clips, given to the host by the window (the drawing needs it): an animated
/// GIF of a span and a still of the frame on screen, drawn a few frames per game frame and encoded
/// beside the game. Without one the replay's export says it needs the window.
/// </summary>
public interface IClipExporter
{
    /// <summary>Frames are being drawn or encoded: a new export waits.</summary>
    bool Busy { get; }
    /// <summary>The line for the replay screen: progress, where the files went, or why they did not.</summary>
    string? Note { get; }
    /// <summary>The folder the files went to, shown under the note once they are written.</summary>
    string? Where { get; }
    bool Failed { get; }

    /// <summary>Starts a clip of <paramref name="span"/> at <paramref name="speed"/>; the still is the
    /// replay's scene as it stands now (its camera included).</summary>
    void Start(ReplayTrack track, ClipSpan span, float speed);

    /// <summary>Draws the next frames (on the window's thread, during the game's frame); the replay shows
    /// its own frame again afterwards.</summary>
    void Step();

    /// <summary>The replay is closing: the frames not yet drawn are given up.</summary>
    void Cancel();
}
