namespace RagdollCrash.Engine.Web;

/// <summary>The transport of a replay: nothing goes out and nothing comes back by itself; the recorded
/// answers are handed in with <see cref="WebRequests.Inject"/>.</summary>
public sealed class ReplayTransport : IWebTransport
{
    public Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel) =>
        Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => WebResult.Failure(url, "cancelled"), TaskScheduler.Default);
}
