namespace RagdollCrash.Game.Replay;

/// <summary>A one-shot sound of the played run: the frame it started on, the clip, its volume and pitch.</summary>
public readonly record struct ReplaySound(int Frame, string Clip, float Volume, float Pitch);
