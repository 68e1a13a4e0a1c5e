using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>
/// The screens the drawing is checked on, each played headless on a manual clock from a fresh data
/// folder so that two builds reach the same frame to the bit.
/// </summary>
sealed class DrawScene : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("ragdollcrash-look-").FullName;

    DrawScene(string name, Vector2 screen, string firstScene, int map = 0, string? vehicle = null)
    {
        Name = name;
        Screen = screen;
        Host = RagdollGame.CreateHost(new GameOptions { Seed = 1, DataDir = dataDir, ScreenSize = screen, FirstScene = firstScene, Map = map, Vehicle = vehicle });
        Host.ScreenSize = screen;
    }

    public string Name { get; }
    public Vector2 Screen { get; }
    public GameHost Host { get; }

    /// <summary>Frames to play and draw before the picture is taken; each scene scripts its own input on the way.</summary>
    public required Action<DrawScene, Action> Script { get; init; }

    public static IEnumerable<DrawScene> All(Vector2 full, Vector2 half)
    {
        yield return new DrawScene("start", full, GameScenes.Start) { Script = (s, frame) => s.Frames(60, frame) };
        yield return new DrawScene("posing", full, GameScenes.Game) { Script = (s, frame) => s.Frames(90, frame) };
        yield return new DrawScene("crash", full, GameScenes.Game) { Script = (s, frame) => s.Crash(95, frame) };
        yield return new DrawScene("crash-late", full, GameScenes.Game) { Script = (s, frame) => s.Crash(200, frame) };
        yield return new DrawScene("result", full, GameScenes.Game) { Script = (s, frame) => s.Result(frame) };
        yield return new DrawScene("pause", full, GameScenes.Game) { Script = (s, frame) => s.Pause(frame) };
        yield return new DrawScene("start-half", half, GameScenes.Start) { Script = (s, frame) => s.Frames(60, frame) };
        yield return new DrawScene("posing-half", half, GameScenes.Game) { Script = (s, frame) => s.Frames(90, frame) };
        yield return new DrawScene("crash-half", half, GameScenes.Game) { Script = (s, frame) => s.Crash(95, frame) };
        yield return new DrawScene("result-half", half, GameScenes.Game) { Script = (s, frame) => s.Result(frame) };
        yield return new DrawScene("pause-half", half, GameScenes.Game) { Script = (s, frame) => s.Pause(frame) };
        yield return new DrawScene("shop", full, GameScenes.Game) { Script = (s, frame) => s.Shop(frame) };
        yield return new DrawScene("shop-half", half, GameScenes.Game) { Script = (s, frame) => s.Shop(frame) };
    }

    /// <summary>Every map at the far end of its camera tour, and the stadium's hazards mid-crash.</summary>
    public static IEnumerable<DrawScene> Tours(Vector2 full)
    {
        int maps = Game.Level.MapLoader.LoadAll().Count;
        for (int m = 0; m < maps; m++)
        {
            int map = m;
            yield return new DrawScene($"tour-{map:00}", full, GameScenes.Game, map) { Script = (s, frame) => s.Tour(frame) };
        }
        foreach (int map in new[] { 4, 7 })
            yield return new DrawScene($"blast-{map:00}", full, GameScenes.Game, map) { Script = (s, frame) => s.Blast(frame) };
        foreach (int after in new[] { 60, 120, 180, 240, 270, 300, 330, 360 })
            yield return new DrawScene($"hazards-10-{after}", full, GameScenes.Game, 10, "Bulldozers") { Script = (s, frame) => s.Crash(after, frame) };
    }

    /// <summary>From the tour's far end, the map's first crate blown up and its blast a few frames on.</summary>
    void Blast(Action frame)
    {
        Tour(frame);
        Host.CurrentScene!.RootObjects.Select(r => r.GetComponentInChildren<Game.Hazards.TNTScript>()).First(t => t is not null)!.playEffect();
        Frames(8, frame);
    }

    void Tour(Action frame)
    {
        Frames(20, frame);
        Host.Click("btnZoomOut");
        frame();
        Frames(120, frame);
    }

    void Frames(int count, Action frame)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Frame();
            frame();
        }
    }

    void Crash(int framesAfterLaunch, Action frame)
    {
        Frames(20, frame);
        var driver = new RunDriver(Host);
        driver.SelectPose(0);
        driver.Charge(1f);
        frame();
        Frames(framesAfterLaunch, frame);
    }

    void Result(Action frame)
    {
        Crash(0, frame);
        for (int i = 0; i < 60 * 40 && !Host.IsShown("panelResult"); i++)
        {
            Host.Frame();
            frame();
        }
        // Long enough for the panel to enter and its counts to run up.
        Frames(150, frame);
    }

    void Shop(Action frame)
    {
        // With a balance that covers the first few vehicles, after one is bought.
        Game.Shell.CoinManager.coin = 1200;
        Game.Shell.CoinManager.UpCoin();
        Frames(60, frame);
        Host.Click("btnVehicle");
        frame();
        Frames(30, frame);
        Game.Shell.VehicleSelectManager.Instance!.Items[1].ClickUnlock();
        Host.Frame();
        frame();
        Frames(10, frame);
    }

    void Pause(Action frame)
    {
        Frames(60, frame);
        Host.Click("btnPause");
        frame();
        Frames(30, frame);
    }

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }
}
