namespace RagdollCrash.Engine.Web;

/// <summary>What carries a GET to the outside and back. It runs off the game's thread; the host hands the
/// answer to the game at the start of a frame.</summary>
public interface IWebTransport
{
    /// <summary>Never throws: every failure, time-out included, is a <see cref="WebResult.Failure"/>.</summary>
    Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel);
}
