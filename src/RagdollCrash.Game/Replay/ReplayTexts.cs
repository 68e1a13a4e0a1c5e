namespace RagdollCrash.Game.Replay;

/// <summary>The texts a track's hit numbers showed, each kept once; a frame keeps only its number here.</summary>
internal sealed class ReplayTexts
{
    readonly List<string> texts = new();
    readonly Dictionary<string, int> numbers = new(StringComparer.Ordinal);

    public string this[int index] => index >= 0 && index < texts.Count ? texts[index] : "";

    public int Index(string text)
    {
        if (numbers.TryGetValue(text, out int n)) return n;
        n = texts.Count;
        texts.Add(text);
        numbers[text] = n;
        return n;
    }

    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var t in texts) n += 24 + t.Length * sizeof(char);
            return n;
        }
    }
}
