using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Game.Online;

/// <summary>
/// What the game sends to its backend (registration, runs, analytics batches) and what it asks of it
/// about runs (verdicts, a player's own runs, recordings to watch): requests with the same limits as the
/// engine's GETs (3 s to connect, 5 s for the whole request, answers up to 64 KB, a download up to the
/// size it is given). The answers change only what the backend knows or what a screen says, never the
/// play, so they are not part of a recording.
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

    /// <summary>A GET whose answer is read as text (up to 64 KB).</summary>
    public BackendPost Get(string url, string? bearer = null) => Send(url, null, bearer, HttpMethod.Get);

    /// <summary>A GET of a file of at most <paramref name="maxBytes"/>, kept as bytes in
    /// <see cref="BackendPost.Bytes"/>; a larger one fails without being read past the limit.</summary>
    public BackendPost Download(string url, long maxBytes) => Send(url, null, null, HttpMethod.Get, maxBytes);

    BackendPost Send(string url, Func<HttpContent>? content, string? bearer, HttpMethod? method = null, long? maxBytes = null)
    {
        var post = new BackendPost(url);
        if (!HttpWebTransport.IsWebAddress(url))
        {
            post.Complete(WebResult.Failure(url, "not an http or https address"));
            return post;
        }
        _ = Task.Run(async () =>
        {
            var (result, bytes) = await SendAsync(method ?? HttpMethod.Post, url, content, bearer, maxBytes).ConfigureAwait(false);
            post.Complete(result, bytes);
        });
        return post;
    }

    async Task<(WebResult, byte[]?)> SendAsync(HttpMethod method, string url, Func<HttpContent>? content, string? bearer, long? maxBytes)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        limit.CancelAfter(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (content is not null) request.Content = content();
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await client.SendAsync(request, maxBytes is null ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (maxBytes is long max && response.IsSuccessStatusCode)
            {
                if (response.Content.Headers.ContentLength > max)
                    return (WebResult.Failure(url, $"the file is {response.Content.Headers.ContentLength} bytes, more than the {max} a run takes", status), null);
                var bytes = await ReadAtMostAsync(response.Content, max, limit.Token).ConfigureAwait(false);
                return bytes is null
                    ? (WebResult.Failure(url, $"the file is more than the {max} bytes a run takes", status), null)
                    : (WebResult.Success(url, "", status), bytes);
            }
            string text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            // A refusal keeps its body: the backend says there why it refused.
            return (response.IsSuccessStatusCode
                ? WebResult.Success(url, text, status)
                : new WebResult(url, text, $"HTTP {status} {response.ReasonPhrase}", status) { RetryAfter = RetryAfterOf(response) }, null);
        }
        catch (OperationCanceledException)
        {
            return (WebResult.Failure(url, shutdown.IsCancellationRequested ? "cancelled" : $"timed out after {RequestTimeout.TotalSeconds:0.#} s"), null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return (WebResult.Failure(url, e.Message), null);
        }
    }

    /// <summary>The longest wait a backend's <c>Retry-After</c> is taken for: one that asks for more (or a
    /// date far ahead) is held to this, so a broken header cannot put the sending off for the whole launch.</summary>
    public static readonly TimeSpan LongestRetryAfter = TimeSpan.FromHours(1);

    /// <summary>The answer's <c>Retry-After</c> as a wait from now (seconds, or a date), within
    /// <see cref="LongestRetryAfter"/>; null when there is none.</summary>
    static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        if (response.Headers.RetryAfter is not { } header) return null;
        var wait = header.Delta ?? (header.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        if (wait is not { } w) return null;
        return w < TimeSpan.Zero ? TimeSpan.Zero : w > LongestRetryAfter ? LongestRetryAfter : w;
    }

    /// <summary>The body, or null when it runs past <paramref name="max"/> bytes (a length the headers did not tell).</summary>
    static async Task<byte[]?> ReadAtMostAsync(HttpContent content, long max, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > max) return null;
            kept.Write(buffer, 0, n);
        }
        return kept.ToArray();
    }

    // Workers may still hold the token, so it is cancelled, never disposed.
    public void Dispose()
    {
        if (!shutdown.IsCancellationRequested) shutdown.Cancel();
    }
}
