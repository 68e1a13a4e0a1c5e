namespace RagdollCrash.Engine.Web;

/// <summary>What carries a GET to the outside and back. It runs off the game's thread; the host hands the
/// answer to the game at the start of a frame.</summary>
public interface IWebTransport
{
    /// <summary>Never throws: every failure, time-out included, is a <see cref="WebResult.Failure"/>.</summary>
    Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel);
}

/// <summary>The transport of a game with no network: every request fails at once.</summary>
public sealed class OfflineTransport : IWebTransport
{
    public Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel) =>
        Task.FromResult(WebResult.Failure(url, "offline"));
}

/// <summary>The transport of a replay: nothing goes out and nothing comes back by itself; the recorded
/// answers are handed in with <see cref="WebRequests.Inject"/>.</summary>
public sealed class ReplayTransport : IWebTransport
{
    public Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel) =>
        Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => WebResult.Failure(url, "cancelled"), TaskScheduler.Default);
}
