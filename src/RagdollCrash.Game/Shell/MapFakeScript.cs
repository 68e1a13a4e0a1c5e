using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Shell;

/// <summary>The start screen's mode switch between the full map list and the reduced one.</summary>
[SceneSingleton]
public sealed class MapFakeScript : Component
{
    public static MapFakeScript? Instance => SceneRegistry.Get<MapFakeScript>();

    public GameObject? panelFake;
    public GameObject? panelMain;

    /// <summary>Applies the mode from a downloaded configuration file.</summary>
    public void Info(bool fake)
    {
        if (PlayerPrefs.GetInt(PrefKeys.Pass) != 0)
        {
            Show(false);
            return;
        }
        Show(fake);
    }

    /// <summary>Applies the mode from the stored values when no file could be read.</summary>
    public void Info_Pref()
    {
        if (PlayerPrefs.GetInt(PrefKeys.Pass) != 0)
        {
            Show(false);
            return;
        }
        Show(PlayerPrefs.GetInt(PrefKeys.Fake) == 0);
        var today = Scene.Host.Now;
        if (today.Year >= 2018 || today.Month >= 7 || today.Day >= 8)
        {
            PlayerPrefs.SetInt(PrefKeys.Pass, 1);
            Show(false);
        }
        PlayerPrefs.Save();
    }

    void Show(bool fake)
    {
        panelFake?.SetActive(fake);
        panelMain?.SetActive(!fake);
        BadLogic.fake = fake;
    }
}
