/*
 * Checks that muting and volume changes reach both the stored preferences and what the game asks
 * of the audio device. Each test launches a game on one temporary data folder, drives it by
 * clicks, keys or direct `SoundScript` calls, then reads the running loop, the count of one-shots,
 * the button icons and the preferences. A relaunch gets a new silent device but the same folder,
 * so whatever carries over came from disk. Launch has to come first, because the helpers read the
 * current host and the game's static instances.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Settings;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Settings;

namespace RagdollCrash.Tests.Audio;

/// <summary>The music and sound toggles and the settings' volumes over a real data folder, heard through
/// what the game asks of the (silent) device: which loops run and how loud, which one-shots are played.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    readonly TempFolder tmp = new();
    SilentAudio audio = new();
    GameHost host = null!;

    /// <summary>
    /// The host goes down before its data folder is removed, since the game keeps its preferences
    /// there. The null check covers a test that failed before its host was made.
    /// </summary>
    public void Dispose()
    {
        host?.Shutdown();
        tmp.Dispose();
    }

    /// <summary>
    /// Every launch replaces the device, so loops and play counts from an earlier launch can't leak
    /// into later assertions. Two steps run before a test looks at anything.
    /// </summary>
    void Launch(string scene)
    {
        audio = new SilentAudio();
        host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Audio = audio, FirstScene = scene });
        host.Step(2);
    }

    /// <summary>
    /// Exactly one loop must exist: a track left running beside its successor fails here, as does a
    /// missing one.
    /// </summary>
    SilentAudio.Loop Music => Assert.Single(audio.Loops);

    /// <summary>
    /// Index 0 of `btns` is the music button and index 1 the sound button; any other name also
    /// reads index 1.
    /// </summary>
    static string Icon(string button) => SoundMusicManager.Instance!.btns[button == SoundToggles.MusicButton ? 0 : 1].img.icon;

    /// <summary>
    /// Takes "M", "N" or a button's name. The key is held for one frame and released for another,
    /// so a second call counts as a fresh press.
    /// </summary>
    void Toggle(string how)
    {
        if (how is "M" or "N")
        {
            var key = how == "M" ? Key.M : Key.N;
            host.Input.KeyDown(key);
            host.Frame();
            host.Input.KeyUp(key);
            host.Frame();
        }
        else host.Click(how);
    }

    [Fact]
    public void On_a_first_launch_the_menu_music_plays_aloud_and_both_buttons_show_on()
    {
        Launch(GameScenes.Start);

        Assert.Equal(ClipSynth.MusicStart, Music.Clip);
        Assert.True(Music.Audible);
        Assert.Equal("music", Icon(SoundToggles.MusicButton));
        Assert.Equal("sound", Icon(SoundToggles.SoundButton));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Music));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Sound));
    }

    [Theory]
    [InlineData(SoundToggles.MusicButton, PrefKeys.Music)]
    [InlineData("M", PrefKeys.Music)]
    [InlineData(SoundToggles.SoundButton, PrefKeys.Sound)]
    [InlineData("N", PrefKeys.Sound)]
    public void A_toggle_by_click_or_key_is_kept_across_a_relaunch_and_a_second_one_undoes_it(string how, string key)
    {
        // The stored values are inverted flags: 0 means on, 1 means muted.
        bool music = key == PrefKeys.Music;
        string button = music ? SoundToggles.MusicButton : SoundToggles.SoundButton;
        Launch(GameScenes.Start);
        Toggle(how);
        // For the music cases the loop must now be inaudible; for the sound cases it must still be
        // audible.
        Assert.Equal(music, !Music.Audible);

        Launch(GameScenes.Start);

        Assert.Equal(1, host.Prefs.GetInt(key));
        Assert.Equal(music ? "music_off" : "sound_off", Icon(button));
        // Muted music still runs, silently; muted sound leaves the music alone.
        Assert.False(Music.Paused);
        Assert.Equal(music, Music.Volume == 0f);
        // With music muted the click still adds one play; with sound muted the count stays put.
        int played = audio.Played;
        SoundScript.Instance!.PlayClick();
        Assert.Equal(music ? played + 1 : played, audio.Played);

        Toggle(how);
        host.Prefs.Flush();
        Launch(GameScenes.Start);
        Assert.Equal(0, host.Prefs.GetInt(key));
    }

    [Fact]
    public void Muting_sound_in_the_pause_panel_silences_the_effects_at_once_and_leaves_the_music_playing()
    {
        Launch(GameScenes.Game);
        Assert.Equal(ClipSynth.MusicGame, Music.Clip);
        host.Click("btnPause");
        host.Step(20);

        host.Click(SoundToggles.SoundButton);
        // Counted after the mute click, so the five effects below must add nothing to it.
        int played = audio.Played;
        var sound = SoundScript.Instance!;
        sound._PlayClipHitBody(1f);
        sound._PlayClipBoneBreak();
        sound.playClip_fireWork();
        sound.PlayBlast();
        sound.PlayCoin();

        Assert.Equal(played, audio.Played);
        Assert.True(Music.Audible);
        Assert.Equal("sound_off", Icon(SoundToggles.SoundButton));

        host.Click(SoundToggles.MusicButton);
        Assert.False(Music.Audible);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.Music));
        host.Click(SoundToggles.SoundButton);
        sound.PlayBlast();
        // One more than the count taken while muted: only the blast was played, and neither button
        // click in between added a one-shot.
        Assert.Equal(played + 1, audio.Played);
    }

    [Fact]
    public void A_busy_source_drops_a_new_hit_but_the_firework_plays_over_a_breakage()
    {
        Launch(GameScenes.Game);
        var sound = SoundScript.Instance!;
        int played = audio.Played;

        sound._PlayClipHitBody(0.9f);
        sound._PlayClipHitBody(0.9f);
        Assert.Equal(played + 1, audio.Played);
        Assert.Equal("hit-heavy", audio.LastClip);
        // Another source is free for a bone crack meanwhile.
        sound._PlayClipBoneBreak();
        Assert.StartsWith("bone-", audio.LastClip);

        sound._playClipBreakVehicle();
        sound._playClipBreakVehicle();
        sound.playClip_fireWork();
        // Four plays from six calls: one hit, one bone crack, one breakage and the firework. The
        // repeated hit and the repeated breakage were dropped.
        Assert.Equal(played + 4, audio.Played);
        Assert.Equal("firework", audio.LastClip);

        // Once the heavy thud has rung out (0.32 s), the next hit is heard.
        host.Step(25);
        sound._PlayClipHitBody(0.5f);
        Assert.Equal(played + 5, audio.Played);
        Assert.Equal("hit-light", audio.LastClip);
    }

    [Fact]
    public void Leaving_the_menu_for_the_game_swaps_the_music_and_shutting_down_stops_it()
    {
        Launch(GameScenes.Start);
        Start.Menu.PlayMap(host);
        host.Step(2);

        Assert.Equal(ClipSynth.MusicGame, Music.Clip);
        // Dispose shuts this host down again, so Shutdown has to tolerate a second call.
        host.Shutdown();
        Assert.Empty(audio.Loops);
    }

    // The panel's volumes beside the toggles, through the settings panel on the menu.

    void LaunchMenu()
    {
        Launch(GameScenes.Start);
        // The first launch of a day opens the daily gift over the menu.
        if (host.IsShown("winDaily")) PanelKeys.Tap(host, Key.Escape);
    }

    /// <summary>
    /// Looked up on each use, so after a relaunch it reads the new host's settings.
    /// </summary>
    PlayerSettings Settings => host.GetService<SettingsState>()!.Current;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_down_to_nothing_mutes_one_turned_up_unmutes_and_unmuting_at_nothing_brings_it_back(bool music)
    {
        string key = music ? PrefKeys.Music : PrefKeys.Sound, volumeRow = music ? "MUSIC VOLUME" : "EFFECTS VOLUME", muteRow = music ? "MUSIC" : "SOUND EFFECTS";
        LaunchMenu();
        var panel = PanelKeys.OpenAt(host, "SOUND", volumeRow);

        // Each press moves the volume by 10 points, so ten presses take 100% to 0, which also sets
        // the mute flag.
        PanelKeys.Tap(host, Key.Left, 10);
        Assert.Equal(1, host.Prefs.GetInt(key));
        Assert.Equal("MUTED", panel.ValueOf(muteRow));
        Assert.Equal(music ? "music_off" : "sound_off", SoundMusicManager.Instance!.btns[music ? 0 : 1].img.icon);
        if (music) Assert.False(Music.Audible);

        PanelKeys.Tap(host, Key.Right);
        Assert.Equal(0, host.Prefs.GetInt(key));
        Assert.Equal("10%", panel.ValueOf(volumeRow));
        // Full music volume is 0.45 on the device, so 10% gives 0.045.
        if (music) Assert.Equal(0.45f * 0.1f, Music.Volume, 1e-5f);

        // Down to nothing again, then unmuted by the toggle's key: full volume, not a silent "on".
        PanelKeys.Tap(host, Key.Left);
        PanelKeys.Tap(host, music ? Key.M : Key.N);
        Assert.Equal(0, host.Prefs.GetInt(key));
        // The volume returns to 100%, not to the 10% it had just before reaching zero.
        Assert.Equal("100%", panel.ValueOf(volumeRow));
        Assert.Equal("ON", panel.ValueOf(muteRow));

        // And the panel's own toggle row mutes without touching the volume.
        PanelKeys.OpenAt(host, "SOUND", muteRow);
        PanelKeys.Tap(host, Key.Enter);
        Assert.Equal(1, host.Prefs.GetInt(key));
        Assert.Equal(100, music ? Settings.Sound.Music : Settings.Sound.Effects);
    }

    [Fact]
    public void The_master_and_music_volumes_set_the_running_musics_loudness_and_are_kept_for_the_next_launch()
    {
        LaunchMenu();
        PanelKeys.OpenAt(host, "SOUND", "MASTER VOLUME");
        PanelKeys.Tap(host, Key.Left, 5);
        PanelKeys.OpenAt(host, "SOUND", "MUSIC VOLUME");
        PanelKeys.Tap(host, Key.Left, 2);
        // Five presses leave the master at 50% and two leave the music at 80%; the factors
        // multiply to 0.45 × 0.5 × 0.8 = 0.18.
        Assert.Equal(0.45f * 0.5f * 0.8f, Music.Volume, 1e-5f);
        PanelKeys.Tap(host, Key.Escape);

        LaunchMenu();

        Assert.Equal(0.45f * 0.5f * 0.8f, Music.Volume, 1e-5f);
        // A volume that is lowered but above zero must not count as muted.
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Music));
    }
}
