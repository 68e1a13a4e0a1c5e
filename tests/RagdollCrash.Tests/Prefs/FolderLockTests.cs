using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Desktop;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Desktop;

namespace RagdollCrash.Tests.Prefs;

/// <summary>
/// One copy of the game at a time on a data folder: the game keeps its balance in memory and saves it
/// whole, so a second copy would overwrite the first one's coins. The second is kept out, or waits.
/// </summary>
public sealed class FolderLockTests : IDisposable
{
    static readonly TimeSpan ProcessTimeout = TimeSpan.FromSeconds(60);
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        GameHost.Current?.Shutdown();
        tmp.Dispose();
    }

    [Fact]
    public void A_second_store_is_refused_after_its_wait_and_leaves_the_first_ones_save_alone()
    {
        var first = PreferenceStore.Open(tmp.Path);
        first.SetInt("COIN", 5);
        first.Save();
        // What the first store's next save would look like half-way.
        var inProgress = tmp.PrefsFile + ".0123456789abcdef.tmp";
        File.WriteAllText(inProgress, "{\"version\":1,");

        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<PreferencesInUseException>(() => PreferenceStore.Open(tmp.Path, TimeSpan.FromMilliseconds(300)));

        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(300), TimeSpan.FromSeconds(5));
        Assert.StartsWith($"the data folder {tmp.Path} is in use by another copy of the game", e.Message);
        Assert.True(File.Exists(inProgress), "the refused store deleted the other store's save in progress");
        Assert.Throws<PreferencesInUseException>(() => PreferenceStore.EnsureNotInUse(tmp.Path));

        first.Dispose();
        using var second = PreferenceStore.Open(tmp.Path, TimeSpan.Zero);
        Assert.Equal(5, second.GetInt("COIN"));
        Assert.False(File.Exists(inProgress), "a temporary file nobody is writing any more was left");
    }

    /// <summary>A running game (the hidden prefs-writer, saving all the time) and a simulated run on
    /// the same folder: the run waits until the game has gone, then both kept what they saved.</summary>
    [Fact]
    public async Task Simulate_waits_for_a_running_game_and_neither_loses_its_saves()
    {
        var dll = DesktopBuild.FindProgram();
        using var writer = Start(dll, "prefs-writer", "--data-dir", tmp.Path);
        var acknowledged = Counter.Follow(writer);
        await acknowledged.First.WaitAsync(ProcessTimeout);

        using var simulate = Start(dll, "simulate", "--pose", "0", "--power", "0.5", "--json", "--data-dir", tmp.Path);
        var simulateOut = simulate.StandardOutput.ReadToEndAsync();
        var simulateErr = simulate.StandardError.ReadToEndAsync();
        await Task.Delay(1500);
        if (simulate.HasExited) Assert.Fail($"simulate did not wait for the folder: {await simulateErr}");

        writer.Kill(entireProcessTree: true);
        await writer.WaitForExitAsync().WaitAsync(ProcessTimeout);
        await acknowledged.Reader.WaitAsync(ProcessTimeout);
        await simulate.WaitForExitAsync().WaitAsync(ProcessTimeout);

        Assert.True(simulate.ExitCode == 0, $"simulate exited with {simulate.ExitCode}: {await simulateErr}");
        using var result = JsonDocument.Parse(await simulateOut);
        int balance = result.RootElement.GetProperty("balance").GetInt32();
        Assert.True(balance > 0, "the run earned no coins, so it cannot show that they were kept");
        using var saved = JsonDocument.Parse(File.ReadAllBytes(tmp.PrefsFile));
        var values = saved.RootElement.GetProperty("values");
        Assert.Equal(balance, values.GetProperty("COIN").GetInt32());
        int counter = values.GetProperty(PrefsWriterCommand.CounterKey).GetInt32();
        // The save of last + 1 may have reached the disk before the kill, its line not.
        Assert.InRange(counter, acknowledged.Last, acknowledged.Last + 1);
    }

    static Process Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop program");
    }

    /// <summary>Follows the numbers a prefs-writer prints once each save is on disk.</summary>
    sealed class Counter
    {
        readonly TaskCompletionSource first = new(TaskCreationOptions.RunContinuationsAsynchronously);
        volatile int last;

        public int Last => last;
        public Task First => first.Task;
        public Task Reader { get; private set; } = Task.CompletedTask;

        public static Counter Follow(Process p)
        {
            var c = new Counter();
            _ = p.StandardError.ReadToEndAsync();
            c.Reader = Task.Run(async () =>
            {
                while (await p.StandardOutput.ReadLineAsync() is { } line)
                {
                    c.last = int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
                    c.first.TrySetResult();
                }
                c.first.TrySetException(new InvalidOperationException("the writer printed nothing"));
            });
            return c;
        }
    }
}
