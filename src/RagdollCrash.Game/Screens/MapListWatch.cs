using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Replay;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>WATCH BEST on a map card whose map has a best run kept in the data folder.</summary>
public static class MapListWatch
{
    public static void Add(Scene scene, GameObject card, int map, int order)
    {
        var dir = scene.Host.GetService<GameOptions>()?.DataDir;
        if (!ReplayFiles.HasBest(dir, map)) return;
        var watch = Button(scene, "btnWatchBest" + map.ToString(System.Globalization.CultureInfo.InvariantCulture), card, "WATCH BEST",
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 168), new Vector2(180, 40));
        watch.fontSize = 20f;
        watch.color = new Color32(120, 190, 240);
        watch.sortingOrder = order;
        string path = ReplayFiles.BestPath(dir!, map);
        watch.onClick += () =>
        {
            if (ReplayPlayer.Instance is not { } player) return;
            player.OpenFile(path, ownFile: true);
            // A file that could not be read was moved aside: nothing is left to watch.
            if (!File.Exists(path)) watch.gameObject.SetActive(false);
        };
    }
}
