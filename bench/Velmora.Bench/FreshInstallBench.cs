using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// A whole fresh install (every migration, content packs included) against the bare cost of its result:
/// the same schema created and the same rows inserted with prepared statements in one transaction.
/// </summary>
[ShortRunJob]
[MedianColumn]
public class FreshInstallBench
{
    private string folder = "";
    private List<string> schema = [];
    private readonly List<(string Sql, object?[][] Rows)> tables = [];

    // The row types and the migrations read the connection and clock of the running loop; this one only holds them.
    private EngineLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new EngineLoop();
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "reference.db");
        var manager = Install(path);
        if (!manager.IsLoaded)
        {
            throw new InvalidOperationException("A fresh install did not complete; there is nothing to measure.");
        }
        var db = manager.dbConnection!;
        schema = ReadColumn(db, "SELECT sql FROM sqlite_master WHERE sql IS NOT NULL AND name NOT LIKE 'sqlite_%' ORDER BY CASE type WHEN 'table' THEN 0 ELSE 1 END, rowid");
        foreach (var table in ReadColumn(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rowid"))
        {
            using var select = db.CreateCommand();
            select.CommandText = "SELECT * FROM \"" + table + "\"";
            using var reader = select.ExecuteReader();
            var rows = new List<object?[]>();
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                reader.GetValues(row!);
                rows.Add(row);
            }
            var marks = string.Join(", ", Enumerable.Range(0, reader.FieldCount).Select(i => "$p" + i));
            tables.Add(("INSERT INTO \"" + table + "\" VALUES (" + marks + ")", rows.ToArray()));
        }
        manager.CloseConnection();
        Console.WriteLine("// Rows of a fresh install: " + tables.Sum(t => t.Rows.Length));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    [Benchmark]
    public void FreshInstallThroughAllMigrations()
    {
        var path = NewPath();
        var manager = Install(path);
        manager.CloseConnection();
        File.Delete(path);
    }

    [Benchmark(Baseline = true)]
    public void SameSchemaAndRowsInsertedBare()
    {
        var path = NewPath();
        // The rows are a consistent copy, so they go in table by table without foreign-key order.
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, ForeignKeys = false }.ToString()))
        {
            db.Open();
            using var transaction = db.BeginTransaction();
            foreach (var sql in schema)
            {
                using var create = db.CreateCommand();
                create.CommandText = sql;
                create.ExecuteNonQuery();
            }
            foreach (var (sql, rows) in tables)
            {
                if (rows.Length == 0)
                {
                    continue;
                }
                using var insert = db.CreateCommand();
                insert.CommandText = sql;
                var parameters = Enumerable.Range(0, rows[0].Length).Select(i => insert.Parameters.Add(new SqliteParameter("$p" + i, DBNull.Value))).ToArray();
                foreach (var row in rows)
                {
                    for (var i = 0; i < row.Length; i++)
                    {
                        parameters[i].Value = row[i] ?? DBNull.Value;
                    }
                    insert.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        File.Delete(path);
    }

    private DatabaseManager Install(string path)
    {
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = MigrationRegistry.All });
        manager.connectWithDatabase(path);
        return manager;
    }

    private string NewPath() => Path.Combine(folder, "fresh-" + Guid.NewGuid().ToString("N") + ".db");

    private static List<string> ReadColumn(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }
        return values;
    }
}
