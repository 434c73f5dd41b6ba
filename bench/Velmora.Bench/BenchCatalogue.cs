/*
 * Builds the SQLite database file that catalogue benchmarks fill and query. Open makes the folder,
 * opens a read-write connection and passes it to CreateTables, which sends its statements through
 * Execute. A caller that already holds an open connection can start at CreateTables instead. No
 * rows are inserted here.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.Bench;

/// <summary>The two catalogue tables the attribute searches read, as the app's database has them.</summary>
internal static class BenchCatalogue
{
    /// <summary>
    /// The statements carry no IF NOT EXISTS, so a second call on the same database throws.
    /// </summary>
    public static void CreateTables(SqliteConnection connection)
    {
        Execute(connection, "CREATE TABLE elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, category_id INTEGER, type INTEGER, " +
            "x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP, " +
            "available INTEGER DEFAULT 1, sort_menu INTEGER DEFAULT 0, scale REAL DEFAULT 1, height REAL, width REAL, remote_id INTEGER, image_path TEXT, " +
            "collection_id INTEGER, recompense_id INTEGER, usage_count INTEGER DEFAULT 0, product_id INTEGER, bg_removed INTEGER, new_garland INTEGER, " +
            "reimagined INTEGER, crop_meta STRING, remote_type STRING, is_inflated INTEGER, preset_palette_id INTEGER)");
        // SQLite gives a column declared STRING numeric affinity: the value "13" is stored as the
        // integer 13, while "Texto 500" stays text.
        Execute(connection, "CREATE TABLE element_attributes (id INTEGER PRIMARY KEY AUTOINCREMENT, type INTEGER, value STRING, element_id INTEGER NOT NULL, " +
            "created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP)");
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A fresh file database in a folder of its own.</summary>
    public static SqliteConnection Open(string folder)
    {
        Directory.CreateDirectory(folder);
        // With pooling off, disposing the connection closes the file, so the folder can then be
        // deleted. The caller owns the connection.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "velmora.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        CreateTables(connection);
        return connection;
    }
}
