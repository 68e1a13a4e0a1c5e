using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// What the published game is made from, as one key: the SDK, the platform, and every file of the
/// repository (tracked, or new and not ignored) but the tests', the bench's, the backend's, CI's and the
/// documents. Two runs of the tests with the same key publish the same game, so the second reuses the
/// first one's output.
/// </summary>
static class PublishInputs
{
    static readonly string[] NotInputs = ["tests/", "bench/", "src/RagdollCrash.Server/", ".ci/"];

    /// <summary>The key, or null when it cannot be known (no git, not a clone): then nothing is reused.</summary>
    public static async Task<string?> KeyAsync(string repository, string runtimeId)
    {
        var files = await OutputOf(repository, "git", "ls-files", "-z", "--cached", "--others", "--exclude-standard");
        var sdk = await OutputOf(repository, "dotnet", "--version");
        if (files is null || sdk is null) return null;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{sdk.Trim()}\n{runtimeId}\n"));
        var paths = files.Split('\0', StringSplitOptions.RemoveEmptyEntries)
            .Where(p => !NotInputs.Any(n => p.StartsWith(n, StringComparison.Ordinal)) && !p.EndsWith(".md", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            var full = Path.Combine(repository, path);
            // A file deleted but not yet staged is listed and gone: its absence is part of the key.
            byte[] content = File.Exists(full) ? await File.ReadAllBytesAsync(full) : [];
            hash.AppendData(Encoding.UTF8.GetBytes($"{path}\0{content.Length}\0"));
            hash.AppendData(content);
        }
        return Convert.ToHexString(hash.GetHashAndReset())[..32].ToLowerInvariant();
    }

    static async Task<string?> OutputOf(string dir, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = dir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var run = await DesktopBuild.RunAsync(psi, TimeSpan.FromSeconds(60));
            return run.ExitCode == 0 && !run.TimedOut ? run.Stdout : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
