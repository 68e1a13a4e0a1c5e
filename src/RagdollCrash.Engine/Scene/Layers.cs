namespace RagdollCrash.Engine.Scene;

/// <summary>Layer names and numbers (0 is "Default"), shared by every scene of a game.</summary>
public sealed class Layers
{
    readonly string?[] names = new string?[32];

    public Layers()
    {
        names[0] = "Default";
    }

    public void Define(int number, string name)
    {
        if (number is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(number));
        names[number] = name;
    }

    /// <summary>The number of a named layer, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
}
