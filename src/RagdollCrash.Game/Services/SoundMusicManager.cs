using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Settings;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The music and sound toggles of a scene, kept as "MUSIC" and "SOUND" (not 0 = muted). Applies them
/// to every audio source the scene has when the manager is created and drives the two toggle buttons
/// (entry 0 music, entry 1 sound). M and N toggle them from the keyboard. The toggles and the settings'
/// music and effects volumes agree both ways: a volume turned down to nothing mutes, one turned up
/// unmutes, and unmuting a volume at nothing brings it back to full.
/// </summary>
[SceneSingleton]
public sealed class SoundMusicManager : Component
{
    public static SoundMusicManager? Instance => SceneRegistry.Get<SoundMusicManager>();

    bool muteSound;
    bool muteMusic;
    public ButtonTwoSprite[] btns = [];
    public AudioSource? adBG;
    AudioSource[] ads = [];

    public bool IsSoundMuted => muteSound;
    public bool IsMusicMuted => muteMusic;

    protected override void Awake()
    {
        var found = new List<AudioSource>();
        foreach (var root in Scene.RootObjects) root.GetComponentsInChildren(found);
        ads = [.. found];
        muteMusic = PlayerPrefs.GetInt(PrefKeys.Music) != 0;
        muteSound = PlayerPrefs.GetInt(PrefKeys.Sound) != 0;
        ShowButtons();
        ChangeMuteAll();
    }

    protected override void Start() => checkMusic();

    int mixVersion;

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.M)) MuteMusic();
        if (Scene.Input.GetKeyDown(Key.N)) MuteSound();
        // A volume changed in the settings reaches the music that is playing.
        if (Settings is { } state && state.Version != mixVersion)
        {
            mixVersion = state.Version;
            foreach (var source in ads)
                if (!source.IsDestroyed) source.ApplyMix();
        }
    }

    Settings.SettingsState? Settings => Scene.Host.GetService<Settings.SettingsState>();

    /// <summary>Sets the music's or the effects' volume (per cent), muting at nothing and unmuting above it.</summary>
    public void SetVolume(bool music, int percent)
    {
        if (Settings is not { } state) return;
        var sound = state.Current.Sound;
        state.Set(state.Current with { Sound = music ? sound with { Music = percent } : sound with { Effects = percent } });
        bool muted = music ? muteMusic : muteSound;
        if (muted != (percent == 0))
        {
            if (music) MuteMusic();
            else MuteSound();
        }
    }

    // Unmuted at a volume of nothing, the toggle would seem to do nothing.
    void RestoreVolume(bool music)
    {
        if (Settings is not { } state) return;
        var sound = state.Current.Sound;
        var full = PlayerSettings.Defaults.Sound;
        if (music && sound.Music == 0) state.Set(state.Current with { Sound = sound with { Music = full.Music } });
        if (!music && sound.Effects == 0) state.Set(state.Current with { Sound = sound with { Effects = full.Effects } });
    }

    public void ChangeMuteAll()
    {
        foreach (var source in ads)
        {
            if (source.IsDestroyed) continue;
            source.mute = source.gameObject.tag == AudioSource.MusicTag ? muteMusic : muteSound;
        }
    }

    public void MuteMusic()
    {
        muteMusic = !muteMusic;
        if (!muteMusic) RestoreVolume(music: true);
        PlayerPrefs.SetInt(PrefKeys.Music, muteMusic ? 1 : 0);
        PlayerPrefs.Save();
        ChangeMuteAll();
        ShowButtons();
    }

    public void MuteSound()
    {
        muteSound = !muteSound;
        if (!muteSound) RestoreVolume(music: false);
        PlayerPrefs.SetInt(PrefKeys.Sound, muteSound ? 1 : 0);
        PlayerPrefs.Save();
        ChangeMuteAll();
        ShowButtons();
    }

    /// <summary>Pauses the background music (before the game scene is loaded).</summary>
    public void StopAudio() => adBG?.Pause();

    /// <summary>Starts the background music. It always runs; the music toggle mutes it, so that muting
    /// the sound effects never silences the music too.</summary>
    public void checkMusic() => adBG?.Play();

    // Both buttons show their own toggle: the picture says what a click will change.
    void ShowButtons()
    {
        if (btns.Length > 0) btns[0]._Status(!muteMusic);
        if (btns.Length > 1) btns[1]._Status(!muteSound);
    }
}
