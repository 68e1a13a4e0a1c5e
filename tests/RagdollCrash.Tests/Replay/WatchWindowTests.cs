using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Rider;
using RagdollCrash.Tests.Desktop;
using Raylib_cs;

namespace RagdollCrash.Tests.Replay;

/// <summary>
/// <c>--watch FILE</c> in a real window: a script's screenshot of a replay standing at the first bone
/// break shows the rider and the scrub bar filled to the break.
/// </summary>
public sealed class WatchWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("rc-watch-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_screenshot_of_a_watched_replay_shows_the_frame_asked_for()
    {
        var (run, _, _) = ReplayTrackTests.PlayRun(null, 0);
        string file = Path.Combine(dir, "run.rec");
        run.Save(file);
        var track = Game.Replay.TrackBuild.Run(run);
        int breakFrame = track.Marks.First(m => m.Kind == Game.Replay.ReplayMarkKind.BoneBreak).Frame;
        float filled = (breakFrame - track.FirstFrame) / (float)(track.LastFrame - track.FirstFrame);
        track.Close();

        string shot = Path.Combine(dir, "shot.png");
        var result = await DesktopBuild.RunInWindowAsync(TimeSpan.FromSeconds(60), "--watch", file, "--watch-at", "break", "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(result.ExitCode == 0 && !result.TimedOut, $"exit {result.ExitCode}:\n{result.Stdout}\n{result.Stderr}");

        var image = Raylib.LoadImage(shot);
        try
        {
            int rider = 0;
            for (int y = 0; y < 580; y++)
                for (int x = 0; x < image.Width; x++)
                    if (Near(Raylib.GetImageColor(image, x, y), RiderPalette.Limb, 8)) rider++;
            Assert.True(rider > 150, $"the rider is not on screen: {rider} pixels near the limb colour");
            // The bar's yellow runs from its start to the break and no further (the bar spans 50 to 1230 px);
            // the break's slow motion darkens it towards the edges, so yellow is told by its hue.
            int row = Enumerable.Range(590, 40).First(y => Yellowish(Raylib.GetImageColor(image, 100, y)));
            int end = Enumerable.Range(50, 1180).Last(x => Yellowish(Raylib.GetImageColor(image, x, row)));
            Assert.InRange(end, 50 + filled * 1180 - 20, 50 + filled * 1180 + 20);
        }
        finally { Raylib.UnloadImage(image); }
    }

    static bool Yellowish(Color c) => c.R > 2 * c.B + 60 && c.G > c.B + 40;

    static bool Near(Color c, Color32 want, int tolerance) =>
        Math.Abs(c.R - want.r) <= tolerance && Math.Abs(c.G - want.g) <= tolerance && Math.Abs(c.B - want.b) <= tolerance;
}
