using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The music and sound toggle buttons, and a scene's background music with its manager.</summary>
public static class SoundToggles
{
    public const string MusicButton = "btnMusic";
    public const string SoundButton = "btnSound";
    const float MusicVolume = 0.45f;

    /// <summary>Two round icon buttons side by side, the music one first, right-aligned at <paramref name="position"/>.</summary>
    public static void Build(Scene scene, GameObject parent, Vector2 anchor, Vector2 position, float size, int order)
    {
        Toggle(scene, parent, MusicButton, "music", anchor, position - new Vector2(size + 14f, 0f), size, order);
        Toggle(scene, parent, SoundButton, "sound", anchor, position, size, order);
    }

    static void Toggle(Scene scene, GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size, int order)
    {
        var button = Button(scene, name, parent, "", anchor, new Vector2(1f, 0f), position, new Vector2(size, size), icon);
        button.color = new Color32(235, 235, 240);
        button.cornerRadius = size / 2f;
        button.sortingOrder = order;
        button.gameObject.AddComponent(new ButtonTwoSprite { sprs = [icon, icon + "_off"], img = button });
    }

    /// <summary>Adds the scene's looping <paramref name="musicClip"/> and the manager that applies the
    /// toggles to every source made so far and binds the two buttons (built beforehand by <see cref="Build"/>).</summary>
    public static SoundMusicManager AddManager(Scene scene, GameObject parent, string musicClip)
    {
        var music = scene.CreateObject("BGMusic", parent);
        music.tag = AudioSource.MusicTag;
        var source = music.AddComponent(new AudioSource { clip = musicClip, loop = true, volume = MusicVolume });
        var btns = new[] { MusicButton, SoundButton }
            .Select(n => scene.Find(n)?.GetComponent<ButtonTwoSprite>())
            .OfType<ButtonTwoSprite>().ToArray();
        var manager = parent.AddComponent(new SoundMusicManager { adBG = source, btns = btns });
        if (btns.Length == 2)
        {
            btns[0].img.onClick += manager.MuteMusic;
            btns[1].img.onClick += manager.MuteSound;
        }
        return manager;
    }
}
