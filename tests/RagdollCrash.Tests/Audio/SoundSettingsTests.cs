using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;

namespace RagdollCrash.Tests.Audio;

/// <summary>The music and sound toggles over a real preference file, heard through what the game asks
/// of the (silent) device: which loops run and how loud, which one-shots are played.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    readonly TempFolder tmp = new();
    SilentAudio audio = new();
    GameHost host = null!;

    public void Dispose()
    {
        host?.Shutdown();
        tmp.Dispose();
    }

    void Launch(string scene)
    {
        audio = new SilentAudio();
        host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Audio = audio, FirstScene = scene });
        host.Step(2);
    }

    SilentAudio.Loop Music => Assert.Single(audio.Loops);

    static string Icon(string button) => SoundMusicManager.Instance!.btns[button == SoundToggles.MusicButton ? 0 : 1].img.icon;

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
        bool music = key == PrefKeys.Music;
        string button = music ? SoundToggles.MusicButton : SoundToggles.SoundButton;
        Launch(GameScenes.Start);
        Toggle(how);
        Assert.Equal(music, !Music.Audible);

        Launch(GameScenes.Start);

        Assert.Equal(1, host.Prefs.GetInt(key));
        Assert.Equal(music ? "music_off" : "sound_off", Icon(button));
        // Muted music still runs, silently; muted sound leaves the music alone.
        Assert.False(Music.Paused);
        Assert.Equal(music, Music.Volume == 0f);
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
        host.Shutdown();
        Assert.Empty(audio.Loops);
    }
}
