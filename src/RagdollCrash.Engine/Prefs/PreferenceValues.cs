namespace RagdollCrash.Engine.Prefs;

/// <summary>What a preference store holds at one moment, in key order: a copy, not a view.</summary>
public sealed class PreferenceValues
{
    public PreferenceValues(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> texts)
    {
        foreach (var (k, v) in ints) Ints[k] = v;
        foreach (var (k, v) in texts)
        {
            Ints.Remove(k);
            Texts[k] = v;
        }
    }

    public static PreferenceValues Empty { get; } = new([], []);

    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public int Count => Ints.Count + Texts.Count;

    /// <summary>These values without the keys named.</summary>
    public PreferenceValues Without(params string[] keys) =>
        new(Ints.Where(p => Array.IndexOf(keys, p.Key) < 0), Texts.Where(p => Array.IndexOf(keys, p.Key) < 0));
}
