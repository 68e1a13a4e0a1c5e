using System.Data.Common;
using Npgsql;

namespace RagdollCrash.Server.Store;

/// <summary>
/// The store on a PostgreSQL server, for a deployment that outgrows one machine: chosen by setting the
/// connection string <c>ConnectionStrings:Postgres</c>. Same tables and statements as the SQLite file.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    readonly NpgsqlDataSource source;

    public PostgresGameStore(string connectionString) => source = NpgsqlDataSource.Create(connectionString);

    protected override IReadOnlyList<Migration> Migrations => SchemaHistory;

    // Two servers starting together: the second waits here and then finds the migrations done.
    protected override string LockForMigrationSql => "LOCK TABLE schema_version IN EXCLUSIVE MODE";

    protected override string SkipLockedSql => " FOR UPDATE SKIP LOCKED";

    protected override string LockPlayerSql => "SELECT id FROM players WHERE id = @playerId FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    public override ValueTask DisposeAsync() => source.DisposeAsync();

    // The SQLite history, but for the events' id, which PostgreSQL generates as an identity column.
    internal static readonly IReadOnlyList<Migration> SchemaHistory =
    [
        SqliteGameStore.SchemaHistory[0],
        new(2, "analytics events", """
            CREATE TABLE events (
                id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                name TEXT NOT NULL,
                params TEXT,
                event_time BIGINT,
                received_at BIGINT NOT NULL
            );
            CREATE INDEX events_by_name ON events (name, received_at);
            """),
        new(3, "runs verified by replay", SqliteGameStore.RunsTable("BYTEA")),
        SqliteGameStore.SchemaHistory[3],
        SqliteGameStore.SchemaHistory[4],
        SqliteGameStore.SchemaHistory[5],
    ];
}
