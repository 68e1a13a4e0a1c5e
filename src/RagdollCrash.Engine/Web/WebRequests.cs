using System.Collections.Concurrent;

namespace RagdollCrash.Engine.Web;

/// <summary>
/// The host's web requests: started on a worker, answered at the start of the next frame after they
/// finish, in the order they finished. A host that is shut down drops answers still to come.
/// </summary>
public sealed class WebRequests : IDisposable
{
    readonly IWebTransport transport;
    readonly ConcurrentQueue<(WebRequest Request, WebResult Result)> finished = new();
    readonly CancellationTokenSource shutdown = new();
    readonly List<WebRequest> waiting = new();
    readonly List<WebRequest> deliveredThisFrame = new();
    readonly List<WebResult> injected = new();
    int inFlight;

    public WebRequests(IWebTransport transport) => this.transport = transport;

    /// <summary>Requests started and not yet answered.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>The requests answered at the start of this frame, in order (recordings keep them).</summary>
    public IReadOnlyList<WebRequest> DeliveredThisFrame => deliveredThisFrame;

    /// <summary>Hands <paramref name="result"/> to the oldest waiting request for its address at the start
    /// of the next frame, whatever the transport does: a replay answers as the recorded session was answered.</summary>
    public void Inject(WebResult result) => injected.Add(result);

    /// <summary>Starts a GET; <paramref name="timeoutSeconds"/> is capped by the transport.</summary>
    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url);
        waiting.Add(request);
        Interlocked.Increment(ref inFlight);
        var timeout = TimeSpan.FromSeconds(float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : 5f);
        _ = Task.Run(async () =>
        {
            WebResult result;
            try { result = await transport.GetAsync(url, timeout, shutdown.Token).ConfigureAwait(false); }
            catch (Exception e) { result = WebResult.Failure(url, e.Message); }
            finished.Enqueue((request, result));
        });
        return request;
    }

    /// <summary>Hands the finished answers to their requests; the host calls it at the start of a frame.</summary>
    internal void Deliver()
    {
        deliveredThisFrame.Clear();
        foreach (var result in injected)
        {
            int i = waiting.FindIndex(r => r.Url == result.Url);
            if (i < 0)
            {
                Logging.Debug.LogWarning($"web: an answer for {result.Url} came with no request waiting for it");
                continue;
            }
            Complete(waiting[i], result);
        }
        injected.Clear();
        while (finished.TryDequeue(out var f))
        {
            Interlocked.Decrement(ref inFlight);
            if (shutdown.IsCancellationRequested || f.Request.IsDone) continue;
            Complete(f.Request, f.Result);
        }
    }

    void Complete(WebRequest request, WebResult result)
    {
        waiting.Remove(request);
        request.Complete(result);
        deliveredThisFrame.Add(request);
    }

    // Workers may still hold the token, so it is cancelled, never disposed; a second call does nothing.
    public void Dispose()
    {
        if (!shutdown.IsCancellationRequested) shutdown.Cancel();
    }
}
