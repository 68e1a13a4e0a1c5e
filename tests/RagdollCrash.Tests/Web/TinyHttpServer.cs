using System.Net;
using System.Net.Sockets;
using System.Text;

namespace RagdollCrash.Tests.Web;

/// <summary>A minimal HTTP server on 127.0.0.1 that answers every request with one fixed reply after an
/// optional delay: enough to see how the game meets good, slow and broken servers.</summary>
sealed class TinyHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    readonly string extra;

    /// <param name="headers">Header lines the reply carries besides its own ("Retry-After: 10").</param>
    public TinyHttpServer(string body, int status = 200, TimeSpan delay = default, params string[] headers)
    {
        extra = string.Concat(headers.Select(h => h + "\r\n"));
        listener.Start();
        loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (Exception) { return; }
                _ = Task.Run(() => Serve(client, body, status, delay));
            }
        });
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    public int Requests;
    /// <summary>The request lines ("POST /runs?... HTTP/1.1"), in the order they came.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Lines = new();

    /// <summary>How many requests began with <paramref name="start"/> ("POST /runs").</summary>
    public int Count(string start) => Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    async Task Serve(TcpClient client, string body, int status, TimeSpan delay)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = new StringBuilder();
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                Lines.Enqueue(seen.ToString().Split("\r\n")[0]);
                Interlocked.Increment(ref Requests);
                if (delay > TimeSpan.Zero) await Task.Delay(delay, stop.Token);
                var payload = Encoding.UTF8.GetBytes(body);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\n{extra}Connection: close\r\n\r\n");
                await stream.WriteAsync(head, stop.Token);
                await stream.WriteAsync(payload, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(1000); } catch (AggregateException) { }
    }
}
