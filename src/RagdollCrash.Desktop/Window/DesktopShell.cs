using System.Diagnostics;
using Raylib_cs;
using Debug = RagdollCrash.Engine.Logging.Debug;
using RagdollCrash.Engine.Services;

namespace RagdollCrash.Desktop.Window;

/// <summary>Opens web addresses with the desktop's opener and uses the window's clipboard.</summary>
public sealed class DesktopShell : IDesktopShell
{
    public void OpenUrl(string url)
    {
        // Only plain web addresses, handed over as one argument (never through a shell), so that a
        // link from a downloaded file cannot run anything.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"open link: refused \"{url}\": only http and https addresses are opened");
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(start);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"open link: {opener} could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
