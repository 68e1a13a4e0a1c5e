/*
 * Stands in for the audio player in tests: PlayOneShot just appends the clip name to Clips,
 * ignoring the volume, and plays no sound.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>Every clip the game asked for, in order.</summary>
sealed class ClipLog : IAudioPlayer
{
    public readonly List<string> Clips = new();
    public void PlayOneShot(string clip, float volume = 1f) => Clips.Add(clip);
    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
}
