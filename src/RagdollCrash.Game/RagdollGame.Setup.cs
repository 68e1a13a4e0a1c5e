using RagdollCrash.Engine;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game;

public static partial class RagdollGame
{
    static partial void ConfigureGame(GameHost host, GameOptions options)
    {
        // The launch flags and the ad controller belong to the host, so a new host starts them afresh.
        // The ad controller lives for the whole launch, across scene loads.
        var settings = GameSettings.LoadEmbedded();
        host.AddService(settings);
        Online.OnlineServices.Configure(host, settings, options.Server, options.DataDir);
        new AdsController(new SponsorVideo(settings.Ads), settings.Ads);
        BadLogic.nameMap = options.Map;
        host.Layers.Define(GameLayers.PlayerNumber, GameLayers.Player);
        host.Layers.Define(GameLayers.VehiclesNumber, GameLayers.Vehicles);
        host.Layers.Define(GameLayers.GroundNumber, GameLayers.Ground);
        History.RunHistory.Of(host)?.Writer.Start();
        var maps = MapLoader.LoadAll();
        host.AddService(new MapCatalogue(maps));
        if (options.Level is { } level)
        {
            PlayedLevel.Of(host).Set(level, null);
            BadLogic.nameMap = 0;
        }
        host.RegisterScene(GameScenes.Start, scene =>
        {
            // A map picked on the start screen is played as itself.
            PlayedLevel.Of(host).Clear();
            KeepFirstMapOpen(host);
            StartSceneBuilder.Build(scene);
        });
        host.AddService(new ControlsScreen.Origin());
        host.RegisterScene(ControlsScreen.SceneName, scene => ControlsScreen.Build(scene));
        host.RegisterScene(GameScenes.Editor, EditorSceneBuilder.Build);
        host.RegisterScene(GameScenes.Game, scene =>
        {
            KeepFirstMapOpen(host);
            var map = PlayedLevel.Of(host).Map?.Copy() ?? host.GetService<MapCatalogue>()!.Get(BadLogic.nameMap);
            GameSceneBuilder.Build(scene, map);
        });
    }

    /// <summary>
    /// The first map is played without being bought: its unlock key is written (not saved: the next
    /// save takes it) whenever it is missing, on a fresh save or one from before the key was written, so
    /// that every reader of the keys, the map list, the trial offer and the campaign's count, finds it.
    /// </summary>
    static void KeepFirstMapOpen(GameHost host)
    {
        if (host.GetService<MapCatalogue>() is not { Maps.Count: > 0 } maps) return;
        string key = Shell.PrefKeys.Unlocked(maps.Maps[0].name);
        if (host.Prefs.GetInt(key) == 0) host.Prefs.SetInt(key, 1);
    }
}
