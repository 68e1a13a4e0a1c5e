using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Tests.Online;

/// <summary>
/// A backend on 127.0.0.1 that is down or up at the test's word: every POST to the events route is
/// counted and answered with <see cref="Status"/>, and the events of the batches it takes are kept in
/// order. Anything else gets a 404, as from a server that knows nothing more.
/// </summary>
sealed class EventsBackend : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<string> taken = new();
    int posts;

    public EventsBackend()
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }
    /// <summary>The answer to event batches: 503 (down) until the test says otherwise.</summary>
    public volatile int Status = 503;
    public int Posts => Volatile.Read(ref posts);

    public string[] Taken
    {
        get { lock (taken) return [.. taken]; }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    int b = stream.ReadByte();
                    if (b < 0) return;
                    head.Append((char)b);
                }
                var lines = head.ToString().Split("\r\n");
                int length = lines.Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    .Select(l => int.Parse(l[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
                var body = new byte[length];
                await stream.ReadExactlyAsync(body);
                int status = 404;
                if (lines[0].StartsWith("POST /events ", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref posts);
                    status = Status;
                    if (status == 200)
                    {
                        using var doc = JsonDocument.Parse(body);
                        lock (taken) taken.AddRange(doc.RootElement.EnumerateArray().Select(e => e.GetProperty("name").GetString()!));
                    }
                }
                var answer = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{{}}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            }
            catch (Exception e) when (e is IOException or SocketException or JsonException) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
