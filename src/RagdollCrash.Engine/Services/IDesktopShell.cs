namespace RagdollCrash.Engine.Services;

/// <summary>What the game asks of the desktop around it: open a web address in the browser, put a text
/// on the clipboard.</summary>
public interface IDesktopShell
{
    void OpenUrl(string url);
    void SetClipboard(string text);
}

/// <summary>No desktop (headless runs and tests): remembers what was asked, does nothing else.</summary>
public sealed class HeadlessShell : IDesktopShell
{
    readonly List<string> opened = [];
    public IReadOnlyList<string> Opened => opened;
    public string? Clipboard { get; private set; }

    public void OpenUrl(string url) => opened.Add(url);
    public void SetClipboard(string text) => Clipboard = text;
}
