using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The preference store of the running game, reached through the scene that runs on this
/// thread, the way the game's code expects.</summary>
public static class PlayerPrefs
{
    static PreferenceStore Store => SceneRegistry.ActiveScene?.Host.Prefs ?? throw new InvalidOperationException("no scene is loaded");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Save() => Store.Save();
}
