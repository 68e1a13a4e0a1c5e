namespace RagdollCrash.Game.Replay;

/// <summary>A looping sound of the played run changing at a frame: its voice in the run, the clip, and
/// the volume heard from that frame on (0 while it is paused, muted or stopped).</summary>
public readonly record struct ReplayLoopChange(int Frame, int Voice, string Clip, float Volume);
