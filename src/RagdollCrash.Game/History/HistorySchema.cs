/*
 * Holds the SQL that brings a history file from any earlier version to the present one.
 * HistoryDatabase.Migrate walks the steps in list order and commits each together with its
 * schema_version row, so a failed step leaves the file at the version before it. A new file counts
 * as version 0 and gets both steps; a file at 1 gets only the added column.
 */
namespace RagdollCrash.Game.History;

/// <summary>The history's schema, step by step. Versions start at 1 and follow each other without gaps;
/// a step once shipped is never changed, a change is a new step.</summary>
public static class HistorySchema
{
    /// <summary>
    /// Version is compared with the file's highest recorded one, and a step at or below it is
    /// skipped; Description is only stored beside it.
    /// </summary>
    public sealed record Step(int Version, string Description, string Sql);

    /// <summary>
    /// Migrate does not sort, so a new step goes last. The level column is nullable: runs kept
    /// before step 2 read as NULL and count under their map.
    /// </summary>
    public static readonly IReadOnlyList<Step> Steps =
    [
        new(1, "runs and the damage of their limbs", """
            CREATE TABLE runs (
                id INTEGER PRIMARY KEY,
                played_at TEXT NOT NULL,
                map INTEGER NOT NULL,
                vehicle TEXT NOT NULL,
                pose TEXT NOT NULL,
                pose_index INTEGER NOT NULL,
                power REAL NOT NULL,
                total INTEGER NOT NULL,
                coins INTEGER NOT NULL,
                damage_points INTEGER NOT NULL,
                air_points INTEGER NOT NULL,
                flip_points INTEGER NOT NULL,
                bone_points INTEGER NOT NULL,
                vehicle_points INTEGER NOT NULL,
                line_coins TEXT NOT NULL,
                line_damage TEXT NOT NULL,
                line_air TEXT NOT NULL,
                line_flips TEXT NOT NULL,
                line_bones TEXT NOT NULL,
                line_vehicle TEXT NOT NULL,
                bones INTEGER NOT NULL,
                air_time REAL NOT NULL,
                flips INTEGER NOT NULL,
                duration REAL NOT NULL,
                broken_parts TEXT NOT NULL,
                replay TEXT
            );
            CREATE INDEX runs_by_replay ON runs (replay) WHERE replay IS NOT NULL;
            CREATE TABLE run_limbs (
                run_id INTEGER NOT NULL REFERENCES runs (id) ON DELETE CASCADE,
                limb TEXT NOT NULL,
                points INTEGER NOT NULL,
                bones INTEGER NOT NULL,
                PRIMARY KEY (run_id, limb)
            ) WITHOUT ROWID;
            """),
        new(2, "the player's level a run was on, by its hash", """
            ALTER TABLE runs ADD COLUMN level TEXT;
            """),
    ];

    /// <summary>
    /// Read off the last entry, not the highest number: now 2.
    /// </summary>
    public static int Latest => Steps[^1].Version;
}
