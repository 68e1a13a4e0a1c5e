using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Maps;

/// <summary>The map manager copies the chosen template into the scene at the origin.</summary>
public sealed class MapManagerTests
{
    /// <summary>A map whose root is built away from the origin, with its tour centre 20 m to the right.</summary>
    static ObjectTemplate Offset(string name, Vector2 builtAt) => new DelegateTemplate(name, scene =>
    {
        var root = scene.CreateObject(name);
        root.position = builtAt;
        var centre = scene.CreateObject("Center", root);
        centre.position = builtAt + new Vector2(20f, 5f);
        root.AddComponent(new MapConfigScript { _Center = centre, sizeCam = 11f });
        return root;
    });

    static (GameHost Host, Scene Scene) StartScene()
    {
        var host = RagdollGame.CreateHost(new GameOptions { FirstScene = GameScenes.Start });
        host.Step(1);
        return (host, host.CurrentScene!);
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "B")]
    // A number from a build with more maps plays the first one rather than failing the scene.
    [InlineData(5, "A")]
    [InlineData(-1, "A")]
    public void The_chosen_map_is_placed_at_the_origin_whatever_its_template_says(int nameMap, string placed)
    {
        var (_, scene) = StartScene();
        BadLogic.nameMap = nameMap;
        using var log = new LogTap();

        // The tour is only told where to look here; it is never woken, so it needs no buttons.
        var tour = scene.CreateObject("tour").AddComponent(new CameraEffectBeforeGame());
        var go = scene.CreateObject("MapManager");
        var manager = go.AddComponent(new MapManager { Maps = [Offset("A", new Vector2(7f, -3f)), Offset("B", new Vector2(-40f, 12f))], cameraEffect = tour });
        scene.Awaken(go);

        Assert.Equal(placed, manager.MapRoot!.name);
        Assert.Equal(Vector2.Zero, manager.MapRoot.position);
        Assert.Equal((new Vector2(20f, 5f), 11f), manager.TourInfo);
        Assert.Equal((new Vector2(20f, 5f), 11f), (tour.FarPosition, tour.sizeCamOut));
        Assert.Single(scene.RootObjects, o => o.name is "A" or "B");
        Assert.Equal(nameMap is 0 or 1 ? 0 : 1, log.Lines.Count(l => l.Contains("no map number", StringComparison.Ordinal)));
        // A second call does not place a second copy.
        manager.PlaceMap();
        Assert.Single(scene.RootObjects, o => o.name is "A" or "B");
    }
}
