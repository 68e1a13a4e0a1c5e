using Raylib_cs;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Desktop.Audio;

/// <summary>
/// The game's audio through Raylib: every clip is synthesised at start-up, beside the window's
/// creation, and handed to the device on first use. A few voices per clip let the same sound overlap;
/// music loops are streamed. Without a sound device it logs once and plays nothing.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioPlayer, IDisposable
{
    const int VoicesPerClip = 4;
    // Four times Raylib's default: a slow frame (a scene load) must not run the music dry.
    const int StreamBufferFrames = 16384;
    readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, float[]> tracks = new(StringComparer.Ordinal);
    readonly Dictionary<int, Loop> loops = new();
    Task<Dictionary<string, float[]>>? synthesis;
    int nextVoice = 1;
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

    sealed class Loop
    {
        public Music Music;
        // The WAV bytes the stream reads from; Raylib does not copy them.
        public byte* Data;
        /// <summary>Set while the clip is still being made: the loop starts once it is there.</summary>
        public string? Waiting;
        public float Volume;
        public bool Paused;
        public float Pitch = 1f;
    }

    /// <summary>Opens the sound device and starts making the clips; never throws.</summary>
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
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            // Each clip is made on its own (the music tracks take longest), off the game's thread.
            audio.synthesis = Task.Run(() =>
            {
                var names = ClipSynth.Names.ToArray();
                var made = new float[names.Length][];
                Parallel.For(0, names.Length, i => made[i] = ClipSynth.Make(names[i])!);
                return names.Zip(made).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
            });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning($"audio: cannot open the sound device ({e.Message}), playing silent");
            audio.deviceOpen = false;
        }
        return audio;
    }

    /// <summary>Hands the synthesised clips to the device once they are made; false without a device or
    /// while they are still being made (a sound asked for in the first moments is not heard).</summary>
    bool Ready()
    {
        if (!deviceOpen) return false;
        if (synthesis is null) return true;
        if (!synthesis.IsCompleted) return false;
        if (synthesis.IsFaulted)
        {
            Debug.LogWarning($"audio: making the clips failed ({synthesis.Exception?.InnerException?.Message}), playing silent");
            synthesis = null;
            deviceOpen = false;
            Raylib.CloseAudioDevice();
            return false;
        }
        var made = synthesis.GetAwaiter().GetResult();
        synthesis = null;
        foreach (var (name, samples) in made)
        {
            if (name is ClipSynth.MusicStart or ClipSynth.MusicGame) tracks[name] = samples;
            else Add(name, samples);
        }
        Debug.LogInformation($"audio: {clips.Count} clips and {tracks.Count} music tracks synthesised");
        return true;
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
        for (int i = 0; i < samples.Length; i++) data[i] = WavFile.ToPcm(samples[i]);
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
        if (Muted || volume <= 0f || !Ready()) return;
        if (!clips.TryGetValue(clip, out var c)) return;
        var voice = c.Voices[c.Next];
        c.Next = (c.Next + 1) % c.Voices.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(Pitch, 0.25f, 4f));
        Raylib.PlaySound(voice);
    }

    public int StartLoop(string clip, float volume)
    {
        if (!deviceOpen) return 0;
        if (!Ready())
        {
            loops[nextVoice] = new Loop { Waiting = clip, Volume = volume };
            return nextVoice++;
        }
        var loop = Load(clip, volume);
        if (loop is null) return 0;
        loops[nextVoice] = loop;
        return nextVoice++;
    }

    Loop? Load(string clip, float volume)
    {
        if (!tracks.TryGetValue(clip, out var samples)) return null;
        var wav = WavFile.Encode(samples);
        var data = (byte*)Raylib.MemAlloc((uint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            Raylib.MemFree(data);
            Debug.LogWarning($"audio: music '{clip}' could not be loaded");
            return null;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Muted ? 0f : Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        return new Loop { Music = music, Data = data };
    }

    public void SetLoop(int voice, float volume, bool paused)
    {
        if (!loops.TryGetValue(voice, out var l)) return;
        if (l.Waiting is not null)
        {
            l.Volume = volume;
            l.Paused = paused;
            return;
        }
        Raylib.SetMusicVolume(l.Music, Muted ? 0f : Math.Clamp(volume, 0f, 1f));
        bool playing = Raylib.IsMusicStreamPlaying(l.Music);
        if (paused && playing) Raylib.PauseMusicStream(l.Music);
        else if (!paused && !playing) Raylib.ResumeMusicStream(l.Music);
    }

    public void KeepPlaying(int voice)
    {
        if (!loops.TryGetValue(voice, out var l)) return;
        if (l.Waiting is { } clip)
        {
            if (!Ready()) return;
            if (Load(clip, l.Volume) is not { } loaded) { loops.Remove(voice); return; }
            loops[voice] = loaded;
            if (l.Paused) Raylib.PauseMusicStream(loaded.Music);
            if (l.Pitch != 1f) SetLoopPitch(voice, l.Pitch);
            l = loaded;
        }
        Raylib.UpdateMusicStream(l.Music);
    }

    public void SetLoopPitch(int voice, float pitch)
    {
        if (!loops.TryGetValue(voice, out var l)) return;
        l.Pitch = Math.Clamp(pitch, 0.25f, 4f);
        if (l.Waiting is null) Raylib.SetMusicPitch(l.Music, l.Pitch);
    }

    public void StopLoop(int voice)
    {
        if (!loops.Remove(voice, out var l) || l.Waiting is not null) return;
        Raylib.StopMusicStream(l.Music);
        Raylib.UnloadMusicStream(l.Music);
        Raylib.MemFree(l.Data);
    }

    public void Dispose()
    {
        if (!deviceOpen) return;
        // The clips being made would be handed to a device that is gone.
        try { synthesis?.Wait(); }
        catch (AggregateException) { }
        foreach (var voice in loops.Keys.ToArray()) StopLoop(voice);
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
