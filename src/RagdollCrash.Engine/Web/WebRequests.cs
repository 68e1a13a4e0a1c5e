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
    int inFlight;

    public WebRequests(IWebTransport transport) => this.transport = transport;

    /// <summary>Requests started and not yet answered.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    /// <summary>Raised on the game's thread for every answer handed to the game (recordings keep them).</summary>
    public event Action<WebRequest>? Delivered;

    /// <summary>Starts a GET; <paramref name="timeoutSeconds"/> is capped by the transport.</summary>
    public WebRequest Get(string url, float timeoutSeconds)
    {
        var request = new WebRequest(url);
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
        while (finished.TryDequeue(out var f))
        {
            Interlocked.Decrement(ref inFlight);
            if (shutdown.IsCancellationRequested) continue;
            f.Request.Complete(f.Result);
            Delivered?.Invoke(f.Request);
        }
    }

    // Workers may still hold the token, so it is cancelled, never disposed; a second call does nothing.
    public void Dispose()
    {
        if (!shutdown.IsCancellationRequested) shutdown.Cancel();
    }
}
