using System.Collections;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Tests.Web;

/// <summary>A recording keeps what came from outside: a replay sees the same dates and the same web
/// answers at the same frames, with no clock and no network.</summary>
public sealed class RecordedOutsideTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-outside-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A scene whose routine asks the address at frame 5 and notes, frame by frame, the date and
    /// what it got.</summary>
    static GameHost Host(IWallClock clock, IWebTransport web, string url, List<string> seen)
    {
        var host = new GameHost(new GameHostOptions { WallClock = clock, Web = web });
        host.RegisterScene("outside", scene =>
        {
            IEnumerator Watch()
            {
                WebRequest? req = null;
                while (true)
                {
                    if (scene.Clock.frameCount == 5) req = scene.Host.Web.Get(url, 2f);
                    seen.Add($"{scene.Clock.frameCount} {scene.Host.Now:yyyy-MM-dd HH:mm:ss.fff} {(req is { IsDone: true } ? req.Text ?? req.Error : "-")}");
                    yield return null;
                }
            }
            scene.StartCoroutine(Watch());
        });
        host.LoadScene("outside");
        return host;
    }

    [Fact]
    public void A_replay_sees_the_recorded_dates_and_answers_without_a_network()
    {
        var live = new List<string>();
        var clock = new ManualWallClock(new DateTime(2026, 12, 31, 23, 59, 58, 500));
        string path = Path.Combine(dir, "outside.rec");
        string url;
        using (var server = new TinyHttpServer("{\"version\":\"1.0.5\"}"))
        using (var transport = new HttpWebTransport())
        {
            url = server.Url + "config.json";
            var host = Host(clock, transport, url, live);
            var recording = new InputRecording { FirstScene = "outside", ScreenSize = host.ScreenSize };
            recording.Attach(host);
            for (int i = 0; i < 300; i++)
            {
                // Past midnight into the new year, and then the player sets the clock back an hour.
                clock.Advance(TimeSpan.FromMilliseconds(i == 200 ? -3_600_000 : 17));
                host.Frame();
                Thread.Sleep(2);
            }
            host.Shutdown();
            recording.Save(path);
        }
        Assert.EndsWith("{\"version\":\"1.0.5\"}", live[^1]);
        Assert.Contains(live, l => l.Contains("2027-01-01", StringComparison.Ordinal));

        var loaded = InputRecording.Load(path);
        var (calendar, web) = loaded.ReplayOutside();
        var again = new List<string>();
        // The server is gone now: only the recording can answer.
        var replayHost = Host(calendar, web, url, again);
        loaded.PlayInto(replayHost);
        replayHost.Shutdown();
        Assert.Equal(live, again);
    }
}
