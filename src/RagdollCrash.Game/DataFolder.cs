namespace RagdollCrash.Game;

/// <summary>Where saved progress and the log live.</summary>
public static class DataFolder
{
    /// <summary>The given folder, else $XDG_DATA_HOME/ragdollcrash, else ~/.local/share/ragdollcrash.</summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ragdollcrash");
    }
}
