using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The music and sound toggles of a scene, kept as "MUSIC" and "SOUND" (not 0 = muted). Applies them
/// to every audio source the scene has when the manager is created and drives the two toggle buttons
/// (entry 0 music, entry 1 sound). M and N toggle them from the keyboard.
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

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.M)) MuteMusic();
        if (Scene.Input.GetKeyDown(Key.N)) MuteSound();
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
        PlayerPrefs.SetInt(PrefKeys.Music, muteMusic ? 1 : 0);
        PlayerPrefs.Save();
        ChangeMuteAll();
        ShowButtons();
    }

    public void MuteSound()
    {
        muteSound = !muteSound;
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
