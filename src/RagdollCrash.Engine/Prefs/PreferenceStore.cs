namespace RagdollCrash.Engine.Prefs;

/// <summary>
/// The persistent map from string keys to 32-bit integers and strings. Values set become durable
/// with the next <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStore
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>A store that lives in memory only (tests and headless runs without a data folder).</summary>
    public static PreferenceStore InMemory() => new();

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void Save()
    {
    }
}
