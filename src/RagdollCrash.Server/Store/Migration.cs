using System.Data.Common;

namespace RagdollCrash.Server.Store;

/// <summary>One step of the schema. Versions start at 1 and follow each other without gaps.</summary>
/// <param name="Rows">Run after <paramref name="Sql"/> in the same transaction, for what plain SQL cannot
/// work out row by row (a season's name is a hash of its rules).</param>
public sealed record Migration(int Version, string Description, string Sql, Func<DbConnection, DbTransaction, CancellationToken, Task>? Rows = null);
