using RagdollCrash.Desktop;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Tests.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Prefs;

/// <summary>A window opened on a data folder that another copy of the game holds: the window's start
/// opens the log of the folder first, so it runs as the desktop program does, with the process to itself.</summary>
[Collection(ProcessWide.Name)]
public sealed class SecondWindowTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    [Fact]
    public void A_second_window_on_a_folder_in_use_says_so_in_one_line_and_exits_non_zero()
    {
        using var running = PreferenceStore.Open(tmp.Path);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = InProcessProgram.Run(["--data-dir", tmp.Path, "--screenshot", Path.Combine(tmp.Path, "shot.png"), "--frames", "2"], stdout, stderr);

        Assert.Equal(1, code);
        Assert.Equal($"ragdollcrash: the data folder {tmp.Path} is in use by another copy of the game", stderr.ToString().TrimEnd('\n'));
        Assert.False(File.Exists(Path.Combine(tmp.Path, "shot.png")));
    }
}
