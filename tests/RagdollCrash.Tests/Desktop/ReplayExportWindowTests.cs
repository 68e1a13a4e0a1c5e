using System.Diagnostics;
using System.Text.RegularExpressions;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// The replay screen's export in a real window on an X server of the test's own, driven by real key
/// presses: a clips folder that cannot be written to is told and left as it was, the replay goes on,
/// and the next export, once the way is clear, writes its GIF and PNG into it.
/// </summary>
public sealed partial class ReplayExportWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    const uint G = 0x0067;
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-export-").FullName;
    readonly XServer x = XServer.Start();

    public void Dispose()
    {
        x.Dispose();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string Data => Path.Combine(dir, "data");
    string Log => Path.Combine(Data, "ragdollcrash.log");

    [Fact]
    public async Task An_export_into_an_unwritable_clips_folder_is_told_and_the_next_one_writes_the_clip()
    {
        Directory.CreateDirectory(Data);
        var clips = Path.Combine(Data, "clips");
        File.WriteAllText(clips, "not a folder: kept as it is");
        var golden = Path.Combine(AppContext.BaseDirectory, "Golden", "on-foot-map10.rec");
        var psi = DesktopBuild.Program(["--watch", golden, "--data-dir", Data], new Dictionary<string, string?> { ["DISPLAY"] = x.Name, ["WAYLAND_DISPLAY"] = null }, dir);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.NotNull(await DesktopBuild.WaitForLineAsync(Log, l => l.Contains("game: window:"), Timeout));

        var failed = await Export("clip: not saved");
        Assert.Contains($"{clips} is a file, not a folder", failed);
        Assert.Equal("not a folder: kept as it is", File.ReadAllText(clips));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(Data), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".gif", StringComparison.Ordinal));
        Assert.False(p.HasExited, "the game stopped after the failed export");

        File.Delete(clips);
        var saved = SavedLine().Match(await Export("clip: saved"));
        Assert.True(saved.Success, saved.Value);
        var gifPath = saved.Groups["gif"].Value;
        Assert.Equal(clips, Path.GetDirectoryName(gifPath));
        Assert.InRange(new FileInfo(gifPath).Length, 1, 8L * 1024 * 1024);
        using (var gif = Image.Load<Rgba32>(gifPath))
        {
            Assert.Equal(int.Parse(saved.Groups["frames"].Value), gif.Frames.Count);
            Assert.True(gif.Width <= 640, $"{gif.Width} px wide");
        }
        Assert.True(File.Exists(saved.Groups["png"].Value));

        DesktopBuild.Signal(p, 15);
        await p.WaitForExitAsync(new CancellationTokenSource(Timeout).Token);
        Assert.Equal(128 + 15, p.ExitCode);
    }

    /// <summary>Presses G until the export has begun (the replay's track is built beside the window
    /// first), then waits for its outcome; the log line.</summary>
    async Task<string> Export(string outcome)
    {
        int before = File.ReadAllText(Log).Split("clip: ").Length;
        var end = DateTime.UtcNow + Timeout;
        while (File.ReadAllText(Log).Split("clip: ").Length == before && DateTime.UtcNow < end)
        {
            x.Key(G, TimeSpan.FromMilliseconds(80));
            await Task.Delay(700);
        }
        var line = await DesktopBuild.WaitForLineAsync(Log, l => l.Contains(outcome, StringComparison.Ordinal), Timeout);
        Assert.True(line is not null, $"no '{outcome}' in the log:\n{File.ReadAllText(Log)}");
        return line!;
    }

    [GeneratedRegex(@"clip: saved (?<gif>\S+\.gif) \((?<frames>\d+) frames, .*\) and (?<png>\S+\.png)$")]
    private static partial Regex SavedLine();
}
