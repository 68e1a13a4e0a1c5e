using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game.Shell;

/// <summary>The preference store of the running game, reached the way the game's code expects.</summary>
public static class PlayerPrefs
{
    static PreferenceStore Store => GameHost.Current?.Prefs ?? throw new InvalidOperationException("no game is running");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void Save() => Store.Save();
}
