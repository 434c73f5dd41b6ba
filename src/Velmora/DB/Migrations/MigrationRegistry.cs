using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>
/// Every migration of the app in run order. The class names are stored keys in migration_records,
/// so entries are only ever appended, never renamed or reordered.
/// </summary>
public static class MigrationRegistry
{
    public static IReadOnlyList<Func<SqliteConnection, Migration>> All { get; } = [];
}
