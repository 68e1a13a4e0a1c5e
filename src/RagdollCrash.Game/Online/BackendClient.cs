using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Game.Online;

/// <summary>
/// What the game sends to its backend (registration, runs, analytics batches): POSTs with the
/// same limits as the engine's GETs (3 s to connect, 5 s for the whole request, answers up to 64 KB).
/// The answers change only what the backend knows, never the play, so they are not part of a recording.
/// </summary>
public sealed class BackendClient : IDisposable
{
    public static readonly TimeSpan RequestTimeout = HttpWebTransport.RequestTimeout;
    readonly HttpClient client;
    readonly CancellationTokenSource shutdown = new();

    public BackendClient()
    {
        var handler = new SocketsHttpHandler { ConnectTimeout = HttpWebTransport.ConnectTimeout, AllowAutoRedirect = false };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = 64 * 1024 };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("RagdollCrash/1");
    }

    /// <param name="bearer">The player's token: it goes into the Authorization header and nowhere else.</param>
    public BackendPost Post(string url, string? json, string? bearer = null) =>
        Send(url, json is null ? null : () => new StringContent(json, Encoding.UTF8, "application/json"), bearer);

    /// <summary>A POST of bytes as they are (a run's recording), as <c>application/octet-stream</c>.</summary>
    public BackendPost PostBytes(string url, byte[] body, string? bearer = null) =>
        Send(url, () => new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } }, bearer);

    BackendPost Send(string url, Func<HttpContent>? content, string? bearer)
    {
        var post = new BackendPost(url);
        if (!HttpWebTransport.IsWebAddress(url))
        {
            post.Complete(WebResult.Failure(url, "not an http or https address"));
            return post;
        }
        _ = Task.Run(async () => post.Complete(await SendAsync(url, content, bearer).ConfigureAwait(false)));
        return post;
    }

    async Task<WebResult> SendAsync(string url, Func<HttpContent>? content, string? bearer)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        limit.CancelAfter(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url);
            if (content is not null) request.Content = content();
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await client.SendAsync(request, limit.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? WebResult.Success(url, text, status)
                : WebResult.Failure(url, $"HTTP {status} {response.ReasonPhrase}", status);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failure(url, shutdown.IsCancellationRequested ? "cancelled" : $"timed out after {RequestTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResult.Failure(url, e.Message);
        }
    }

    // Workers may still hold the token, so it is cancelled, never disposed.
    public void Dispose()
    {
        if (!shutdown.IsCancellationRequested) shutdown.Cancel();
    }
}
