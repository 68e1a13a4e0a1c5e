using System.Net;
using Npgsql;

namespace RagdollCrash.Server.Tests;

/// <summary>Runs where a PostgreSQL server is given, e.g.
/// <c>RAGDOLLCRASH_TEST_POSTGRES="Host=/var/run/postgresql;Username=me;Database=postgres"</c>; skipped on a
/// developer's machine without one, but never in CI, which starts a server for it (a skip there would
/// hide a store that no longer works).</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "RAGDOLLCRASH_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = $"no PostgreSQL server given ({Variable} is not set)";
    }
}
