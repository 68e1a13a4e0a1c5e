namespace RagdollCrash.Engine.Web;

/// <summary>The transport of a game with no network: every request fails at once.</summary>
public sealed class OfflineTransport : IWebTransport
{
    public Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel) =>
        Task.FromResult(WebResult.Failure(url, "offline"));
}
