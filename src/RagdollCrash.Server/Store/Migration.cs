namespace RagdollCrash.Server.Store;

/// <summary>One step of the schema. Versions start at 1 and follow each other without gaps.</summary>
public sealed record Migration(int Version, string Description, string Sql);
