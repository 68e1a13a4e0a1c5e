using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Logging.Console;
using RagdollCrash.Server.Http;
using RagdollCrash.Server.Routes;
using RagdollCrash.Server.Store;
using RagdollCrash.Server.Values;
using RagdollCrash.Server.Verification;

namespace RagdollCrash.Server;

/// <summary>
/// The game's backend: builds the host from the command line (<c>--urls</c>, <c>--data-dir</c>,
/// <c>--ConnectionStrings:Postgres</c>), brings the store's schema up to date and starts listening.
/// </summary>
public static class GameServer
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Kestrel's cap for any body; the routes lower it to what they take.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <param name="configure">For the tests: more logging providers and the like, applied last.</param>
    public static async Task<WebApplication> StartAsync(string[] args, Action<WebApplicationBuilder>? configure = null, CancellationToken ct = default)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // One line per request from the framework would drown ours; its warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // One line an entry, so that a request's fields stay on its line in the journal or a log file
        // (--Logging:Console:FormatterName json writes each entry as one JSON object instead, systemd one
        // line with the journal's priority). Named, or the console takes its older options over these.
        if (string.IsNullOrEmpty(builder.Configuration["Logging:Console:FormatterName"]))
            builder.Services.Configure<ConsoleLoggerOptions>(o => o.FormatterName = ConsoleFormatterNames.Simple);
        builder.Services.Configure<SimpleConsoleFormatterOptions>(o =>
        {
            o.SingleLine = true;
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
        });
        RequestLog.Add(builder);
        // What a stop waits for the runs in hand (a replay takes tens of milliseconds): well inside the 10 s a
        // container runtime gives before it kills, so that a run cut then is handed back, not left held.
        if (string.IsNullOrEmpty(builder.Configuration["shutdownTimeoutSeconds"]))
            builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(5));
        configure?.Invoke(builder);

        string dataDir = DataDir(builder.Configuration);
        Directory.CreateDirectory(dataDir);
        string? postgres = builder.Configuration.GetConnectionString("Postgres");
        builder.Services.AddSingleton<IGameStore>(_ => string.IsNullOrEmpty(postgres)
            ? new SqliteGameStore(Path.Combine(dataDir, SqliteGameStore.FileName))
            : new PostgresGameStore(postgres));

        var verification = VerificationSettings.From(builder.Configuration);
        builder.Services.AddSingleton(verification);
        // One server on its own file queues in memory; servers sharing PostgreSQL take rows of one table.
        builder.Services.AddSingleton<IRunQueue>(s => string.IsNullOrEmpty(postgres)
            ? new InProcessRunQueue(s.GetRequiredService<IGameStore>())
            : new SharedTableRunQueue(s.GetRequiredService<IGameStore>(), verification));
        builder.Services.AddHostedService<VerificationWorkers>();
        // A database that does not answer in this time is as good as down for the players waiting on it.
        builder.Services.AddHealthChecks().AddCheck<StoreHealthCheck>(StoreHealthCheck.Name, timeout: TimeSpan.FromSeconds(5));

        ServedValues? values = null;
        RequestLimits.Add(builder.Services, () => (values ?? ServedValues.Defaults).RateLimits);
        // Read when the pipeline is built at the start, after server.json is loaded.
        builder.Services.Configure<ForwardedHeadersOptions>(o => (values ?? ServedValues.Defaults).Proxies.Apply(o));
        builder.Services.AddProblemDetails();
        builder.Services.AddOpenApi();
        builder.Services.AddExceptionHandler<FailureHandler>();

        var app = builder.Build();
        // First of all: a trusted proxy's caller is the caller for the log, the limits and the country.
        app.UseForwardedHeaders();
        // Outermost, so that every request is logged with the status it finally got (429, 500 and 503 too).
        app.UseHttpLogging();
        app.UseExceptionHandler();
        app.UseRateLimiter();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RagdollCrash.Server");
        try
        {
            values = ServedValuesFile.Load(dataDir, logger);
        }
        catch (InvalidOperationException e)
        {
            logger.LogCritical("The served values cannot be read: {Reason}", e.Message);
            await app.DisposeAsync();
            throw;
        }

        string where = string.IsNullOrEmpty(postgres) ? Path.Combine(dataDir, SqliteGameStore.FileName) : "PostgreSQL";
        IGameStore store;
        try
        {
            if (string.IsNullOrEmpty(postgres) && OwnFile.Refusal(where) is string refusal) throw new InvalidOperationException(refusal);
            // The SQLite store opens its file as it is made, so a file that is no database fails here.
            store = app.Services.GetRequiredService<IGameStore>();
            var applied = await store.MigrateAsync(ct);
            logger.LogInformation("Store: {Store}{Migrations}", where,
                applied.Count == 0 ? ", schema up to date" : $", applied schema versions {string.Join(", ", applied)}");
        }
        catch (Exception e)
        {
            logger.LogCritical("The store cannot be opened: {Reason}", e.Message);
            await app.DisposeAsync();
            // The start's callers expect this type for a server that cannot come up; the reason is kept.
            if (e is InvalidOperationException) throw;
            throw new InvalidOperationException($"the store at {where} cannot be opened: {e.Message}", e);
        }

        var queue = app.Services.GetRequiredService<IRunQueue>();
        if (queue is InProcessRunQueue inProcess) await inProcess.LoadAsync(ct);

        ValueRoutes.Map(app, values);
        // /health is the game's own connectivity check and answers whatever the store does; this one is
        // for the load balancer or supervisor: 200 "Healthy" when the store answers, 503 "Unhealthy" when not.
        app.MapHealthChecks("/health/ready");
        // The routes as a document for client authors and tools, at /openapi/v1.json.
        app.MapOpenApi();
        PlayerRoutes.Map(app);
        LeaderboardRoutes.Map(app, values);
        EventRoutes.Map(app);
        RunRoutes.Map(app, values, verification, queue);
        LevelRoutes.Map(app);

        try
        {
            await app.StartAsync(ct);
        }
        catch (IOException e)
        {
            logger.LogCritical("Cannot listen: {Reason}", e.Message);
            await app.DisposeAsync();
            throw;
        }
        logger.LogInformation("RagdollCrash server listening on {Addresses}, data in {DataDir}", string.Join(", ", Addresses(app)), dataDir);
        return app;
    }

    /// <summary>Where the server actually listens (with the port chosen for port 0).</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    static string DataDir(IConfiguration config)
    {
        string? given = config["data-dir"];
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ragdollcrash-server");
    }
}
