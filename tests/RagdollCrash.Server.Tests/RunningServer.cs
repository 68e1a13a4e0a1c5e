using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.DependencyInjection;
using RagdollCrash.Server;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Tests;

/// <summary>The real server on 127.0.0.1 on a port of its own, over a data folder that outlives restarts.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication app;

    RunningServer(WebApplication app, string dataDir, LogSink logs)
    {
        this.app = app;
        DataDir = dataDir;
        Logs = logs;
        // The application must already be listening here, because the port is known only after
        // binding. The timeout turns a request that hangs into a failed test after ten seconds.
        Client = new HttpClient { BaseAddress = new Uri(GameServer.Addresses(app)[0]), Timeout = TimeSpan.FromSeconds(10) };
    }

    public string DataDir { get; }
    public LogSink Logs { get; }
    public HttpClient Client { get; }
    public string DatabasePath => Path.Combine(DataDir, "ragdollcrash-server.db");

    public static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rcserver-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <param name="servedValues">Written as server.json before the start, when given.</param>
    public static async Task<RunningServer> StartAsync(string? dataDir = null, string? servedValues = null, params string[] args)
    {
        dataDir ??= NewDataDir();
        if (servedValues is not null) await File.WriteAllTextAsync(Path.Combine(dataDir, "server.json"), servedValues);
        var logs = new LogSink();
        var app = await GameServer.StartAsync(
            // Many servers start in these tests: the workers play the runs sent without warming up first.
            ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Verification:WarmUp", "false", .. args],
            b => b.Logging.AddProvider(logs).SetMinimumLevel(LogLevel.Debug));
        return new RunningServer(app, dataDir, logs);
    }

    /// <summary>Stops this server and starts another on the same data folder.</summary>
    public async Task<RunningServer> RestartAsync()
    {
        await StopAsync();
        // Only the folder is handed on. Extra arguments given to the first start, such as a
        // PostgreSQL connection, are not repeated.
        return await StartAsync(DataDir);
    }

    public Task<(string Id, string Token)> RegisterAsync() => RegisterAsync(Client);

    /// <summary>Registers a player with the server behind <paramref name="client"/>.</summary>
    public static async Task<(string Id, string Token)> RegisterAsync(HttpClient client)
    {
        using var response = await client.PostAsync("/players", null);
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>Sends a bare score to the route that took them before runs were verified.</summary>
    public async Task<HttpResponseMessage> SubmitBareAsync(string? token, string body, string board = "HIGHSCORE")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, $"/leaderboards/{board}/scores")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await Client.SendAsync(request);
    }

    /// <summary>Sets a player's best on a board in the store's current season, as a verified run would.</summary>
    public async Task SeedBestAsync(string playerId, long score, string board = "HIGHSCORE") =>
        await Store.SubmitScoreAsync(BoardSeason.Key(board, BoardSeason.Current), playerId, score, DateTimeOffset.UtcNow, CancellationToken.None);

    /// <summary>The server's own store, for what no route does (a verdict under other rules).</summary>
    public IGameStore Store => app.Services.GetRequiredService<IGameStore>();

    /// <summary><c>POST /runs</c> with a recording; <paramref name="query"/> as given (<c>score=N</c>, <c>board=B</c>).</summary>
    public Task<HttpResponseMessage> SubmitRunAsync(string? token, byte[] recording, string query = "") => SubmitRunAsync(Client, token, recording, query);

    public static async Task<HttpResponseMessage> SubmitRunAsync(HttpClient client, string? token, byte[] recording, string query = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/runs" + (query.Length > 0 ? "?" + query : ""))
        {
            Content = new ByteArrayContent(recording) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } },
        };
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await client.SendAsync(request);
    }

    /// <summary>Submits a run, expects it taken (202, pending) and returns its id.</summary>
    public Task<string> SubmitRunAcceptedAsync(string token, byte[] recording, string query = "") => SubmitRunAcceptedAsync(Client, token, recording, query);

    public static async Task<string> SubmitRunAcceptedAsync(HttpClient client, string token, byte[] recording, string query = "")
    {
        using var response = await SubmitRunAsync(client, token, recording, query);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.StatusCode == System.Net.HttpStatusCode.Accepted, body.ToString());
        Assert.Equal("pending", body.GetProperty("status").GetString());
        return body.GetProperty("id").GetString()!;
    }

    /// <summary>Follows a run until a worker has given its verdict (the workers run on their own threads).</summary>
    public Task<JsonElement> VerdictAsync(string runId) => VerdictAsync(Client, runId);

    public static async Task<JsonElement> VerdictAsync(HttpClient client, string runId)
    {
        for (int attempt = 0; attempt < 3000; attempt++)
        {
            var run = await GetJsonAsync(client, $"/runs/{runId}");
            if (run.GetProperty("status").GetString() != "pending") return run;
            await Task.Delay(20);
        }
        throw new InvalidOperationException($"run {runId} is still pending");
    }

    public Task<JsonElement> GetJsonAsync(string path) => GetJsonAsync(Client, path);

    public static async Task<JsonElement> GetJsonAsync(HttpClient client, string path)
    {
        using var response = await client.GetAsync(path);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Reads the server's SQLite file directly, as an operator would.</summary>
    public List<object?[]> Query(string sql)
    {
        // Read-only mode keeps a check from altering or creating the database. Without pooling the
        // file handle is released on dispose, so it does not get in the way of deleting the
        // folder.
        using var conn = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (reader.Read())
        {
            var row = new object?[reader.FieldCount];
            // SQLite integers arrive as long, which is why callers cast to long, and a database
            // NULL becomes a plain null.
            for (int i = 0; i < row.Length; i++) row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Set once StopAsync has begun. It makes a later DisposeAsync do nothing, so whoever stops a
    /// server by hand hands the folder to a successor or deletes it.
    /// </summary>
    bool stopped;

    /// <summary>Stops the server and keeps its data folder for the next one.</summary>
    public async Task StopAsync()
    {
        stopped = true;
        // After this the HTTP helpers can no longer be used, but DataDir, Logs and Query still
        // work because they do not need the running server.
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>Stops the server, unless a test already did, and removes its data folder.</summary>
    public async ValueTask DisposeAsync()
    {
        if (stopped) return;
        await StopAsync();
        // A file that is still held open must not fail a test that has otherwise passed, so the
        // folder may then stay behind.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
