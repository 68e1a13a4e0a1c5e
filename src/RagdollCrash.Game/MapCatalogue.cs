using RagdollCrash.Engine;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game;

/// <summary>The maps of the game, by map number.</summary>
public sealed class MapCatalogue(IReadOnlyList<MapData> maps)
{
    public IReadOnlyList<MapData> Maps { get; } = maps;

    /// <summary>The map with the number, or the first map when there is none (with a log line).</summary>
    public MapData Get(int number)
    {
        foreach (var m in Maps) if (m.number == number) return m;
        Engine.Logging.Debug.LogWarning($"no map number {number}; playing map {Maps[0].number}");
        return Maps[0];
    }
}
