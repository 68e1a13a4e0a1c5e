/*
 * Performs a GET and turns its outcome, be it a body, an HTTP error status, a time-out, a
 * cancellation or a network fault, into a WebResult. One HttpClient serves the requests and lives
 * until Dispose. Each call checks the address, settles its time limit, then waits on a token that
 * joins the caller's cancellation with that limit.
 */
using System.Net.Http;

namespace RagdollCrash.Engine.Web;

/// <summary>
/// GETs over HttpClient: at most 3 s to connect and 5 s for the whole request (or less when the caller
/// asks for less), bodies up to 1 MB, http and https addresses only.
/// </summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);
    public const int MaxBodyBytes = 1 << 20;

    readonly HttpClient client;

    public HttpWebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = ConnectTimeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
        };
        // The client's own time-out is off because GetAsync sets a limit per request. A body over
        // MaxBodyBytes makes the call throw HttpRequestException, which comes back as a failure.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxBodyBytes };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("RagdollCrash/1");
    }

    public async Task<WebResult> GetAsync(string url, TimeSpan timeout, CancellationToken cancel)
    {
        if (!IsWebAddress(url)) return WebResult.Failure(url, "not an http or https address");
        // Zero, negative or longer limits become 5 s: 8 s is cut to 5 s, 2 s stays 2 s.
        if (timeout <= TimeSpan.Zero || timeout > RequestTimeout) timeout = RequestTimeout;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            // The body is buffered inside this call, so the time limit and the size cap cover the
            // download as well as the headers.
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? WebResult.Success(url, text, status)
                : WebResult.Failure(url, $"HTTP {status} {response.ReasonPhrase}", status);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The caller's token is not cancelled here, so a time limit ended the request.
            return WebResult.Failure(url, $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failure(url, "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResult.Failure(url, e.Message);
        }
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Dispose() => client.Dispose();
}
