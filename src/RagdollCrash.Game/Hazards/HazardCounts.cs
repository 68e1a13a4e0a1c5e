using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// What the hazards did in a run, figure by figure ("arrows" fired, "crates" blown up, ...). Every
/// figure a hazard kind names in <see cref="HazardBuilders"/> is listed, in that table's order, whether
/// or not the map has one, so that the result always has the same shape; an unknown name reads 0.
/// </summary>
public sealed class HazardCounts : IReadOnlyDictionary<string, int>
{
    readonly List<KeyValuePair<string, int>> figures = new();

    /// <summary>The counts of the scene as it stands, since the last reset.</summary>
    public static HazardCounts Of(Scene scene)
    {
        var counts = new HazardCounts();
        foreach (var name in HazardBuilders.Figures) counts.Add(name, 0);
        var participants = new List<IRunParticipant>();
        RunParticipants.InScene(scene, participants);
        foreach (var p in participants) p.AddFigures(counts);
        return counts;
    }

    /// <summary>Adds <paramref name="count"/> to the figure <paramref name="name"/>, listing it last if it
    /// is new.</summary>
    public void Add(string name, int count)
    {
        int i = IndexOf(name);
        if (i < 0) figures.Add(new(name, count));
        else figures[i] = new(name, figures[i].Value + count);
    }

    int IndexOf(string name)
    {
        for (int i = 0; i < figures.Count; i++)
            if (figures[i].Key == name) return i;
        return -1;
    }

    public int this[string key] => IndexOf(key) is int i and >= 0 ? figures[i].Value : 0;
    public int Count => figures.Count;
    public IEnumerable<string> Keys => figures.Select(f => f.Key);
    public IEnumerable<int> Values => figures.Select(f => f.Value);
    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out int value)
    {
        int i = IndexOf(key);
        value = i < 0 ? 0 : figures[i].Value;
        return i >= 0;
    }

    public IEnumerator<KeyValuePair<string, int>> GetEnumerator() => figures.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>"arrows 3, crates 0, meteors 1": the figures as the result prints them.</summary>
    public override string ToString() =>
        string.Join(", ", figures.Select(f => f.Key + " " + f.Value.ToString(CultureInfo.InvariantCulture)));
}
