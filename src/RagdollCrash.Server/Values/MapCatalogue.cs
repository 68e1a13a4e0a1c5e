namespace RagdollCrash.Server.Values;

/// <summary>The maps the game ships, as far as the server needs them: how many there are. The server
/// carries the game's own map files, so a new map raises the board ceiling without a word in server.json.</summary>
public static class MapCatalogue
{
    static readonly Lazy<int> count = new(() =>
    {
        // The game refuses its maps unless they number 0, 1, 2, ... with no gap, so the files are the count.
        int n = typeof(MapCatalogue).Assembly.GetManifestResourceNames()
            .Count(r => r.StartsWith("content/maps/", StringComparison.Ordinal) && r.EndsWith(".json", StringComparison.Ordinal));
        return n > 0 ? n : throw new InvalidOperationException("content/maps: no map files built into the server");
    });

    public static int Count => count.Value;
}
