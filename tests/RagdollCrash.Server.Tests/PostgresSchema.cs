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

    public async ValueTask DisposeAsync()
    {
        await using var conn = new NpgsqlConnection(admin);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
