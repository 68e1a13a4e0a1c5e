using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;
using WebRequest = RagdollCrash.Engine.Web.WebRequest;

namespace RagdollCrash.Tests.Web;

/// <summary>GETs run off the game's thread and reach it only at the start of a frame; slow and dead
/// servers never hold a frame up.</summary>
public sealed class WebRequestTests : IDisposable
{
    readonly HttpWebTransport transport = new();
    readonly GameHost host;

    public WebRequestTests()
    {
        host = new GameHost(new GameHostOptions { Web = transport });
        host.RegisterScene("web", _ => { });
        host.LoadScene("web");
    }

    public void Dispose()
    {
        host.Shutdown();
        transport.Dispose();
    }

    /// <summary>Runs frames until the request is answered (or the test's patience ends); returns how many
    /// frames ran meanwhile.</summary>
    int RunUntilDone(WebRequest request, double wallSeconds)
    {
        int frames = 0;
        var sw = Stopwatch.StartNew();
        while (!request.IsDone && sw.Elapsed.TotalSeconds < wallSeconds)
        {
            host.Frame();
            frames++;
            Thread.Sleep(5);
        }
        return frames;
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_with_the_body_at_the_start_of_a_frame()
    {
        using var server = new TinyHttpServer("{\"ok\":true}");
        string? seen = null;
        IEnumerator Ask()
        {
            var req = host.Web.Get(server.Url + "config.json", 2f);
            yield return req.Done;
            seen = req.Text;
        }
        host.CurrentScene!.StartCoroutine(Ask());

        // However long the worker takes, nothing reaches the game between frames.
        Assert.True(SpinWait.SpinUntil(() => server.Requests == 1, 3000));
        // The server has the request by now, and 200 ms is ample for a loopback reply. Since no
        // frame has run, seen must still be null; the steps that follow deliver the answer and
        // resume the routine.
        Thread.Sleep(200);
        Assert.Null(seen);
        host.Step(3);
        Assert.Equal("{\"ok\":true}", seen);
    }

    [Fact]
    public void A_slow_server_times_out_and_no_frame_waits_for_it()
    {
        using var server = new TinyHttpServer("late", delay: TimeSpan.FromSeconds(10));
        var req = host.Web.Get(server.Url, 0.5f);
        int frames = RunUntilDone(req, 4);
        Assert.True(req.IsDone);
        Assert.StartsWith("timed out", req.Error);
        Assert.Null(req.Text);
        // Frames went on while the request waited out its half second: had a frame waited for it, the
        // time-out would have passed within a frame or two.
        Assert.True(frames >= 5, $"only {frames} frames ran while the request waited");
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    public void Refused_connections_and_addresses_that_are_not_http_fail_with_a_reason(string url)
    {
        if (url == "refused")
        {
            // A port that was just free: nothing listens there.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            url = $"http://127.0.0.1:{port}/health";
        }
        var req = host.Web.Get(url, 2f);
        RunUntilDone(req, 4);
        Assert.True(req.IsDone);
        Assert.False(string.IsNullOrEmpty(req.Error));
        Assert.Null(req.Text);
    }

    [Fact]
    public void An_error_status_is_a_failure_with_its_code()
    {
        using var server = new TinyHttpServer("nope", status: 503);
        var req = host.Web.Get(server.Url, 2f);
        RunUntilDone(req, 4);
        // A reply with an error status still leaves a Result, and its code can be read beside the
        // Error text.
        Assert.Equal(503, req.Result!.StatusCode);
        Assert.StartsWith("HTTP 503", req.Error);
    }

    [Fact]
    public void The_calendar_is_read_once_a_frame_from_the_clock_the_host_was_given()
    {
        var clock = new ManualWallClock(new DateTime(2026, 12, 31, 23, 59, 59));
        var h = new GameHost(new GameHostOptions { WallClock = clock });
        h.RegisterScene("cal", _ => { });
        h.LoadScene("cal");
        h.Frame();
        clock.Advance(TimeSpan.FromSeconds(2));
        // The clock already stands at 00:00:01 of the new year, but Now keeps the value read by
        // the last frame until another frame runs.
        Assert.Equal(new DateTime(2026, 12, 31, 23, 59, 59), h.Now);
        h.Frame();
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 1), h.Now);
        h.Shutdown();
    }
}
