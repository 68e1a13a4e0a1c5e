using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game;

/// <summary>Makes a game host with the saved progress of <see cref="GameOptions.DataDir"/> (in memory without
/// one), the game's scenes registered and the first scene loaded.</summary>
public static partial class RagdollGame
{
    public static GameHost CreateHost(GameOptions? options = null)
    {
        options ??= new GameOptions();
        var host = new GameHost(new GameHostOptions { Seed = options.Seed, Audio = options.Audio, ScreenSize = options.ScreenSize, ReverseStartOrder = options.ReverseStartOrder, WallClock = options.WallClock, Web = options.Web ?? Online.OnlineServices.TransportFor(options.Server), Shell = options.Shell, FirstSceneNumber = options.FirstSceneNumber, ClockStart = options.ClockStart, Log = options.Log });
        // The saved progress is there before any scene starts reading it.
        host.Prefs = options.DataDir is not null ? PreferenceStore.Open(options.DataDir)
            : options.Progress is { } progress ? PreferenceStore.InMemory(progress)
            : PreferenceStore.InMemory();
        // The player's keys and buttons, from the same folder; what the window and tests feed input through.
        var controls = Engine.Input.Controls.ControlsFile.Open(host.Prefs);
        host.AddService(controls);
        host.AddService(new Engine.Input.Controls.ControlInput(host.Input, controls.Map) { LastDevice = options.Prompts });
        // Under the folder's lock, taken by the progress: one copy of the game writes its settings.
        host.AddService(Settings.SettingsState.Open(host, options.DataDir, options.Settings));
        // Kept before any scene reads or changes it: a recording of the session starts from here.
        host.AddService(new Services.OpeningProgress(host.Prefs.Values()));
        Configure(host, options);
        host.LoadScene(options.FirstScene);
        return host;
    }

    static partial void ConfigureGame(GameHost host, GameOptions options);

    static void Configure(GameHost host, GameOptions options)
    {
        host.AddService(options);
        if (options.Physics is not null) host.PhysicsSettings = options.Physics;
        ConfigureGame(host, options);
    }
}
