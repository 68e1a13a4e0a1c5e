using RagdollCrash.Engine;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Web;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The game's side of its backend for one launch: where it is (the settings file, or <c>--server</c>),
/// the client that sends to it, and where the analytics log lives. With no address every service
/// takes its offline path and nothing is sent anywhere.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    OnlineServices(OnlineSection settings, string? dataDir)
    {
        Settings = settings;
        DataDir = dataDir;
        Client = settings.IsOnline ? new BackendClient() : null;
    }

    public OnlineSection Settings { get; }
    /// <summary>Folder of the saved progress, or null when progress stays in memory.</summary>
    public string? DataDir { get; }
    /// <summary>Sends POSTs to the backend; null when the game is offline.</summary>
    public BackendClient? Client { get; }
    public bool IsOnline => Settings.IsOnline;

    /// <summary>Set up once per host, before any scene: <paramref name="server"/> (from the command line)
    /// replaces the settings file's address when given.</summary>
    public static OnlineServices Configure(GameHost host, GameSettings settings, string? server, string? dataDir)
    {
        var section = settings.Online;
        if (server is not null)
        {
            if (server.Length > 0 && !HttpWebTransport.IsWebAddress(server))
            {
                Debug.LogError($"online: the server address '{Shorten(server)}' is not an absolute http or https address; playing offline");
                server = "";
            }
            section = section with { Server = server.TrimEnd('/') };
        }
        var services = new OnlineServices(section, dataDir);
        host.AddService(services);
        Debug.LogInformation(services.IsOnline ? $"online: backend {section.Server}" : "online: no backend set; playing offline");
        return services;
    }

    /// <summary>The backend address a host made with <paramref name="server"/> talks to: the given one, else
    /// the settings file's; empty when the game plays offline.</summary>
    public static string EffectiveServer(string? server) => server ?? GameSettings.LoadEmbedded().Online.Server;

    /// <summary>Real HTTP when there is a backend to reach; null (no network at all) otherwise.</summary>
    public static IWebTransport? TransportFor(string? server) =>
        HttpWebTransport.IsWebAddress(EffectiveServer(server)) ? new HttpWebTransport() : null;

    /// <summary>The services of the host running <paramref name="scene"/>; offline defaults when the
    /// host was made without them (bare test hosts).</summary>
    public static OnlineServices Of(Scene scene) => Of(scene.Host);

    public static OnlineServices Of(GameHost host) => host.GetService<OnlineServices>() ?? Offline;

    static readonly OnlineServices Offline = new(OnlineSection.Defaults, null);

    public string Url(string route) => Settings.Url(route);

    /// <summary>
    /// Opens a link in the player's browser when it is an absolute http or https address; anything
    /// else (a file, a script, a program's own scheme) is logged and ignored.
    /// </summary>
    public static bool OpenLink(GameHost host, string? url, string what)
    {
        if (!HttpWebTransport.IsWebAddress(url))
        {
            Debug.LogWarning($"{what}: not opened: '{Shorten(url ?? "")}' is not an absolute http or https address");
            return false;
        }
        host.Shell.OpenUrl(url!);
        return true;
    }

    internal static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "…";

    public void Dispose() => Client?.Dispose();
}
