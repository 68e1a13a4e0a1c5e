using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Replay;

namespace RagdollCrash.Desktop.Export;

/// <summary>Gives a window's host its clip maker, which writes into the clips folder of the host's data
/// folder (none for a game without one: its replay's export says so).</summary>
internal static class ClipHosting
{
    public static GameHost WithClips(this GameHost host)
    {
        if (host.GetService<GameOptions>()?.DataDir is { } dataDir) host.AddService<IClipExporter>(new ClipExporter(dataDir));
        return host;
    }
}
