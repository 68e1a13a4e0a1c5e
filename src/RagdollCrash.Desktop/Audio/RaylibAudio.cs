using Raylib_cs;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Desktop.Audio;

/// <summary>
/// The game's audio through Raylib: every clip is synthesised at start-up. A few voices per clip let the
/// same sound overlap. Without a sound device it logs once and plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioPlayer, IDisposable
{
    const int VoicesPerClip = 4;
    readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    bool deviceOpen;

    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
    public bool IsAvailable => deviceOpen;

    sealed class Clip
    {
        public Sound Source;
        public Sound[] Voices = [];
        public int Next;
    }

    /// <summary>Opens the sound device and makes the clips; never throws.</summary>
    public static RaylibAudio Open()
    {
        var audio = new RaylibAudio();
        try
        {
            // The outcome is logged below in one line; Raylib's own warning would repeat it on the console.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            QuietNativeErrors.Run(Raylib.InitAudioDevice);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("audio: no sound device, playing silent");
                return audio;
            }
            audio.deviceOpen = true;
            foreach (var name in ClipSynth.Names) audio.Add(name, ClipSynth.Make(name)!);
            Debug.Log($"audio: {audio.clips.Count} clips synthesised");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning($"audio: cannot open the sound device ({e.Message}), playing silent");
            audio.deviceOpen = false;
        }
        return audio;
    }

    void Add(string name, float[] samples)
    {
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ClipSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
        };
        // Raylib frees the wave's data itself, so it is allocated through Raylib.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        wave.Data = data;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) { Debug.LogWarning($"audio: clip '{name}' could not be loaded"); return; }
        var clip = new Clip { Source = sound, Voices = new Sound[VoicesPerClip] };
        clip.Voices[0] = sound;
        for (int i = 1; i < VoicesPerClip; i++) clip.Voices[i] = Raylib.LoadSoundAlias(sound);
        clips[name] = clip;
    }

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (!deviceOpen || Muted || volume <= 0f) return;
        if (!clips.TryGetValue(clip, out var c)) return;
        var voice = c.Voices[c.Next];
        c.Next = (c.Next + 1) % c.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(Pitch, 0.25f, 4f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (!deviceOpen) return;
        foreach (var c in clips.Values)
        {
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        deviceOpen = false;
    }
}
