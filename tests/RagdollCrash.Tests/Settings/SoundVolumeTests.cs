using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Settings;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;

namespace RagdollCrash.Tests.Settings;

/// <summary>The panel's volumes and the two mute toggles (kept as "MUSIC" and "SOUND"), heard through
/// the silent device on the start screen over a real data folder.</summary>
public sealed class SoundVolumeTests : IDisposable
{
    readonly TempFolder tmp = new();
    SilentAudio audio = new();
    GameHost host = null!;

    public void Dispose()
    {
        host?.Shutdown();
        tmp.Dispose();
    }

    void Launch()
    {
        host?.Shutdown();
        audio = new SilentAudio();
        host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Audio = audio, FirstScene = GameScenes.Start });
        host.Step(2);
        // The first launch of a day opens the daily gift over the menu.
        if (host.IsShown("winDaily")) PanelKeys.Tap(host, Key.Escape);
    }

    SilentAudio.Loop Music => Assert.Single(audio.Loops);
    PlayerSettings Settings => host.GetService<SettingsState>()!.Current;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_down_to_nothing_mutes_one_turned_up_unmutes_and_unmuting_at_nothing_brings_it_back(bool music)
    {
        string key = music ? PrefKeys.Music : PrefKeys.Sound, volumeRow = music ? "MUSIC VOLUME" : "EFFECTS VOLUME", muteRow = music ? "MUSIC" : "SOUND EFFECTS";
        Launch();
        var panel = PanelKeys.OpenAt(host, "SOUND", volumeRow);

        PanelKeys.Tap(host, Key.Left, 10);
        Assert.Equal(1, host.Prefs.GetInt(key));
        Assert.Equal("MUTED", panel.ValueOf(muteRow));
        Assert.Equal(music ? "music_off" : "sound_off", SoundMusicManager.Instance!.btns[music ? 0 : 1].img.icon);
        if (music) Assert.False(Music.Audible);

        PanelKeys.Tap(host, Key.Right);
        Assert.Equal(0, host.Prefs.GetInt(key));
        Assert.Equal("10%", panel.ValueOf(volumeRow));
        if (music) Assert.Equal(0.45f * 0.1f, Music.Volume, 1e-5f);

        // Down to nothing again, then unmuted by the toggle's key: full volume, not a silent "on".
        PanelKeys.Tap(host, Key.Left);
        PanelKeys.Tap(host, music ? Key.M : Key.N);
        Assert.Equal(0, host.Prefs.GetInt(key));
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
        Launch();
        PanelKeys.OpenAt(host, "SOUND", "MASTER VOLUME");
        PanelKeys.Tap(host, Key.Left, 5);
        PanelKeys.OpenAt(host, "SOUND", "MUSIC VOLUME");
        PanelKeys.Tap(host, Key.Left, 2);
        Assert.Equal(0.45f * 0.5f * 0.8f, Music.Volume, 1e-5f);
        PanelKeys.Tap(host, Key.Escape);

        Launch();

        Assert.Equal(0.45f * 0.5f * 0.8f, Music.Volume, 1e-5f);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.Music));
    }
}
