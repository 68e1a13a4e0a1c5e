using System.Diagnostics;
using Mono.Unix.Native;
using RagdollCrash.Desktop;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Prefs;

/// <summary>Saves that cannot reach the disk are said, and what is at the save path is only read when it is a file.</summary>
[Collection(ProcessWide.Name)]
public sealed class SaveFailureTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        GameHost.Current?.Shutdown();
        tmp.Dispose();
    }

    public static TheoryData<string, string> NonFiles => new()
    {
        { "directory", "a directory" },
        { "named pipe", "a named pipe" },
        { "device", "a character device" },
    };

    [Theory]
    [MemberData(nameof(NonFiles))]
    public async Task Something_at_the_save_path_that_is_not_a_file_is_set_aside_and_saving_works(string kind, string described)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(tmp.PrefsFile);
                File.WriteAllText(Path.Combine(tmp.PrefsFile, "inside"), "kept");
                break;
            case "named pipe":
                Assert.Equal(0, Syscall.mkfifo(tmp.PrefsFile, FilePermissions.DEFFILEMODE));
                break;
            default:
                // A device never ends: reading it whole would fill the memory.
                File.CreateSymbolicLink(tmp.PrefsFile, "/dev/zero");
                break;
        }
        // A pipe with no writer blocks whoever opens it for reading: the start must not wait for one. The
        // store logs where the thread that opens it logs, so the tap listens on that thread.
        LevelLogTap? tap = null;
        using var store = await Task.Run(() =>
        {
            tap = new LevelLogTap();
            return PreferenceStore.Open(tmp.Path);
        }).WaitAsync(TimeSpan.FromSeconds(10));
        using var log = tap!;

        var error = Assert.Single(log.Errors);
        Assert.Contains($"because it is {described}, not a file", error);
        var aside = Assert.Single(tmp.Files(PreferenceStore.FileName + ".corrupt-"));
        if (kind == "directory") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.False(Path.Exists(tmp.PrefsFile));
        Assert.True(File.Exists("/dev/zero"), "the device itself was moved");

        store.SetInt("COIN", 3);
        Assert.True(store.TrySave(), store.LastSaveError);
        store.Dispose();
        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(3, again.GetInt("COIN"));
    }

    [Fact]
    public void Simulate_prints_its_figures_says_the_save_failed_in_one_line_and_exits_non_zero()
    {
        File.WriteAllText(tmp.PrefsFile, """{"version":1,"values":{"FIRSTTIME":1}}""");
        using var blocked = SaveBlocker.Block(tmp);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = InProcessProgram.Run(["simulate", "--pose", "0", "--power", "0.5", "--data-dir", tmp.Path], stdout, stderr);

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"ragdollcrash: the run's progress was not saved: could not save {tmp.PrefsFile}: ", line);
        Assert.Contains("balance", stdout.ToString());
        Assert.DoesNotContain("COIN", File.ReadAllText(tmp.PrefsFile));
    }

    [Fact]
    public void A_save_that_fails_is_kept_as_the_last_error_until_one_succeeds()
    {
        File.WriteAllText(tmp.PrefsFile, """{"version":1,"values":{"COIN":1}}""");
        var store = PreferenceStore.Open(tmp.Path);
        store.SetInt("COIN", 2);
        using (SaveBlocker.Block(tmp))
        {
            Assert.False(store.TrySave());
            Assert.StartsWith($"could not save {tmp.PrefsFile}: ", store.LastSaveError);
        }
        Assert.True(store.TrySave());
        Assert.Null(store.LastSaveError);

        // A closed store holds the folder no more: it must not write into it behind a new owner's back.
        store.Dispose();
        store.SetInt("COIN", 3);
        Assert.False(store.TrySave());
        Assert.Contains("closed", store.LastSaveError);
        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(2, again.GetInt("COIN"));
    }
}
