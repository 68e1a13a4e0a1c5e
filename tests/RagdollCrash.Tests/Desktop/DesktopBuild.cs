namespace RagdollCrash.Tests.Desktop;

/// <summary>Finds the built desktop program and tools on the path for the tests that run it.</summary>
internal static class DesktopBuild
{
    /// <summary>ragdollcrash.dll next to the test assembly (the test project references the Desktop project).</summary>
    public static string FindProgram()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "ragdollcrash.dll");
        var config = Path.Combine(AppContext.BaseDirectory, "ragdollcrash.runtimeconfig.json");
        if (!File.Exists(dll) || !File.Exists(config))
            throw new FileNotFoundException($"the desktop program is not built next to the tests ({dll}); build the test project first");
        return dll;
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
