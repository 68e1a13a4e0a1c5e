using System.Diagnostics;
using Mono.Unix.Native;
using RagdollCrash.Desktop;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Prefs;

/// <summary>
/// Makes saving into a folder fail while the preference file stays readable: as root (who may write
/// anywhere) by making the file immutable, otherwise by taking away the right to write in the folder.
/// </summary>
sealed class SaveBlocker : IDisposable
{
    readonly Action undo;

    SaveBlocker(Action undo) => this.undo = undo;

    public static SaveBlocker Block(TempFolder folder)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("these tests run on Unix");
        if (Syscall.geteuid() == 0)
        {
            Run("chattr", "+i", folder.PrefsFile);
            return new SaveBlocker(() => Run("chattr", "-i", folder.PrefsFile));
        }
        // The log can still be written into a file that is there already.
        File.AppendAllText(Path.Combine(folder.Path, "ragdollcrash.log"), "");
        var mode = File.GetUnixFileMode(folder.Path);
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new SaveBlocker(() => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.Path, mode); });
    }

    static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {tool}");
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {err}");
    }

    public void Dispose() => undo();
}
