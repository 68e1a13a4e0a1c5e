using Npgsql;

namespace RagdollCrash.Server.Tests;

/// <summary>A schema of its own on the test's PostgreSQL server, so that a test finds no tables, shares
/// none with tests running beside it, and leaves none behind.</summary>
public sealed class PostgresSchema : IAsyncDisposable
{
    readonly string admin, schema;

    PostgresSchema(string admin, string schema)
    {
        this.admin = admin;
        this.schema = schema;
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
    }

    /// <summary>Connects with the schema first on the search path.</summary>
    public string ConnectionString { get; }

    public static async Task<PostgresSchema> CreateAsync()
    {
        string admin = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)
            ?? throw new InvalidOperationException($"CI gives no PostgreSQL server: set {PostgresFactAttribute.Variable}");
        var created = new PostgresSchema(admin, "rc_test_" + Guid.NewGuid().ToString("N")[..12]);
        await created.ExecuteAsync($"CREATE SCHEMA {created.schema}");
        return created;
    }

    public async Task ExecuteAsync(string sql)
    {
        await using var conn = new NpgsqlConnection(ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }

    public async Task<object?> ScalarAsync(string sql)
    {
        await using var conn = new NpgsqlConnection(ConnectionString);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        return await cmd.ExecuteScalarAsync();
    }

    /// <summary>The connection string of one server instance, named so that its sessions can be told apart.</summary>
    public string ForInstance(string name) => new NpgsqlConnectionStringBuilder(ConnectionString) { ApplicationName = name }.ToString();

    /// <summary>Holds the player's row locked, as a slow transaction would, until disposed: a verdict on
    /// one of the player's runs waits for it, with the run held by its worker. (Not a key lock: the player
    /// may still send runs, which only check that the player exists.)</summary>
    public async Task<IAsyncDisposable> LockPlayerAsync(string playerId)
    {
        var conn = new NpgsqlConnection(ConnectionString);
        await conn.OpenAsync();
        var tx = await conn.BeginTransactionAsync();
        await using (var cmd = new NpgsqlCommand("SELECT id FROM players WHERE id = @id FOR NO KEY UPDATE", conn, tx))
        {
            cmd.Parameters.AddWithValue("id", playerId);
            Assert.Equal(playerId, await cmd.ExecuteScalarAsync());
        }
        return conn;
    }

    /// <summary>Waits until a session of the named instance waits for a lock.</summary>
    public async Task WaitUntilBlockedAsync(string instance)
    {
        for (int attempt = 0; attempt < 3000; attempt++)
        {
            if (await ScalarAsync($"SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = '{instance}' AND wait_event_type = 'Lock'") is > 0L) return;
            await Task.Delay(20);
        }
        throw new InvalidOperationException($"no session of {instance} waits for a lock");
    }

    public async ValueTask DisposeAsync()
    {
        await using var conn = new NpgsqlConnection(admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
