using System.Diagnostics;
using RagdollCrash.Game.Rider;
using Raylib_cs;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Level;
using Xunit.Abstractions;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// Starts the built desktop program in a real window (under Xvfb when there is no display), lets it
/// play 90 frames, and checks that the screenshot it saved shows the sky, the level and the rider.
/// </summary>
[Isolation.StartsEarly(2.5)]
public sealed class WindowSmokeTests(ITestOutputHelper output) : IDisposable
{
    const int Frames = 90;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_screenshot_of_the_first_seconds_shows_sky_level_and_rider()
    {
        var shot = Path.Combine(dir, "shot.png");
        var run = await RunDesktopAsync("--screenshot", shot, "--frames", Frames.ToString(), "--data-dir", dir, "--scene", "game");
        var (exitCode, stdout, stderr) = (run.ExitCode, run.Stdout, run.Stderr);
        output.WriteLine(stdout);
        Assert.False(run.TimedOut, $"the desktop program did not finish within {Timeout.TotalSeconds} s:\n{stdout}\n{stderr}");
        Assert.True(exitCode == 0, $"the desktop program exited with {exitCode}:\n{stdout}\n{stderr}");
        Assert.Contains("p99", stdout);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}:\n{stdout}\n{stderr}");
        var logFile = Path.Combine(dir, "ragdollcrash.log");
        Assert.True(File.Exists(logFile), "the log file was not written to the data folder");
        // The scene is built on its own thread while the window opens, and the log says how long the start took.
        Assert.Matches(@"start-up: \d+\.\d{3} s from the process's start to the first frame \(runtime \d+ ms, .*window \d+ ms, .*first frame \d+ ms.*\); beside the window: host build \d+ ms", File.ReadAllText(logFile));

        var map = MapLoader.Load(0);
        var fills = new[] { Color32.Hex(map.groundColor), Color32.Hex(map.buildingColor) };
        var limb = RiderPalette.Limb;

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);

            int bluishTop = 0, topSamples = 0, level = 0, rider = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (y < 12 && x % 4 == 0)
                    {
                        topSamples++;
                        if (c.B > c.R + 20 && c.B >= c.G) bluishTop++;
                    }
                    if (Near(c, fills[0], 14) || Near(c, fills[1], 14)) level++;
                    if (Near(c, limb, 8)) rider++;
                }
            output.WriteLine($"top rows bluish {bluishTop}/{topSamples}, level fill pixels {level}, rider limb pixels {rider}");

            Assert.True(bluishTop > topSamples * 0.6, $"the top of the screen is not sky: {bluishTop} of {topSamples} samples bluish");
            Assert.True(level > 20_000, $"too little of the level is on screen: {level} pixels near its fill colours");
            Assert.True(rider > 150, $"the rider is not on screen: {rider} pixels near the limb colour");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // The limb white is warm (blue below red), so a tight tolerance keeps the cool greys and whites of the UI out.
    static bool Near(Color c, Color32 want, int tolerance) =>
        Math.Abs(c.R - want.r) <= tolerance && Math.Abs(c.G - want.g) <= tolerance && Math.Abs(c.B - want.b) <= tolerance;

    static Task<ProcessRun> RunDesktopAsync(params string[] args) => DesktopBuild.RunInWindowAsync(Timeout, args);
}
