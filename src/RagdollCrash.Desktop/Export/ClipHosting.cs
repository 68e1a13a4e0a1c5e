using RagdollCrash.Engine;
using RagdollCrash.Game.Replay;

namespace RagdollCrash.Desktop.Export;

/// <summary>Gives a window's host its clip maker, which writes into the data folder's clips folder.</summary>
internal static class ClipHosting
{
    public static GameHost WithClips(this GameHost host, string dataDir)
    {
        host.AddService<IClipExporter>(new ClipExporter(dataDir));
        return host;
    }
}
