using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Tests.Desktop;
using Xunit.Abstractions;

namespace RagdollCrash.Tests.Prefs;

/// <summary>
/// Kills the desktop program's hidden <c>prefs-writer</c> at random moments while it saves a growing
/// counter, and checks after every kill that the preference file is whole and holds at least the last
/// number the program acknowledged. Every round starts a new writer on the same folder, which goes on
/// from the stored counter + 1, so a round also checks that the file the last kill left was read back.
/// </summary>
[Isolation.StartsEarly(4.2)]
public sealed class KillDuringSaveTests(ITestOutputHelper output) : IDisposable
{
    const int Rounds = 15;
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);
    readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    [Fact]
    public async Task A_killed_save_leaves_the_old_or_the_new_value_never_garbage()
    {
        var dll = DesktopBuild.FindProgram();
        var random = new Random(20261223);
        int stored = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            int delay = random.Next(5, 81);
            var (first, last) = await RunAndKillAsync(dll, TimeSpan.FromMilliseconds(delay));

            Assert.True(first == stored + 1, $"round {round}: the writer began at {first}, not at the stored {stored} + 1");
            stored = ReadCounter(round);
            output.WriteLine($"round {round}: killed after {delay} ms, printed {first}..{last}, file holds {stored}");
            // The save of last + 1 may have reached the disk before the kill, its line not.
            Assert.True(stored == last || stored == last + 1, $"round {round}: the file holds {stored} after the writer printed {last}");
            Assert.Empty(tmp.Files(PreferenceStore.FileName + ".corrupt-"));
        }
    }

    /// <summary>Starts a writer, waits for its first acknowledged save and the delay, kills it; the
    /// first and the last number it printed.</summary>
    async Task<(int First, int Last)> RunAndKillAsync(string dll, TimeSpan delay)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "prefs-writer", "--data-dir", tmp.Path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop program");
        var stderr = p.StandardError.ReadToEndAsync();
        var firstLine = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        int last = 0;
        var reader = Task.Run(async () =>
        {
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                int n = int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
                Volatile.Write(ref last, n);
                firstLine.TrySetResult(n);
            }
            firstLine.TrySetException(new InvalidOperationException("the writer printed nothing"));
        });
        try
        {
            int first;
            try { first = await firstLine.Task.WaitAsync(StartTimeout); }
            catch (Exception e) when (e is TimeoutException or InvalidOperationException)
            {
                throw new Xunit.Sdk.XunitException($"the writer acknowledged no save ({e.Message}); stderr: {await Drain(stderr)}");
            }
            await Task.Delay(delay);
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync().WaitAsync(ExitTimeout);
            // Lines still in the pipe were printed before the kill: they count as acknowledged too.
            await reader.WaitAsync(ExitTimeout);
            return (first, Volatile.Read(ref last));
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    static async Task<string> Drain(Task<string> stderr)
    {
        try { return await stderr.WaitAsync(ExitTimeout); }
        catch (TimeoutException) { return "(still open)"; }
    }

    int ReadCounter(int round)
    {
        var bytes = File.ReadAllBytes(tmp.PrefsFile);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.GetProperty("values").GetProperty("counter").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new Xunit.Sdk.XunitException($"round {round}: the preference file is not whole ({e.Message}): {Convert.ToHexString(bytes)}");
        }
    }
}
