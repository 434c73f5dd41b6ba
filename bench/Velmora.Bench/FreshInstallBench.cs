/*
 * Measures a complete database install and two bare replays of what it leaves behind. Setup runs
 * one reference install with SQLite hooks attached, then reads back its schema and rows, keeping
 * the rows both per table and per commit. The benchmarks replay those in-memory copies or run the
 * migrations again, in a new database file for each call. The hooks must be in place before the
 * first migration writes, which is why Install can wrap that migration.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// A whole fresh install (every migration, content packs included) against the bare cost of its result:
/// the same schema created and the same rows inserted with prepared statements in one transaction, and
/// the same again with the rows committed in the transactions of the migrations that wrote them.
/// </summary>
[ShortRunJob]
[MedianColumn]
public class FreshInstallBench
{
    private string folder = "";
    private List<string> schema = [];
    /// <summary>
    /// One entry per table, in creation order, holding its insert statement and all its rows. The
    /// row arrays are the same objects that commits refers to, so they must not be changed.
    /// </summary>
    private readonly List<(string Sql, object?[][] Rows)> tables = [];

    private EngineLoop loop = null!;
    // The rows again, in the commit that wrote each of them during the reference install.
    private readonly List<List<(string Sql, object?[] Row)>> commits = [];
    /// <summary>
    /// Keyed by table name and SQLite rowid. A row written again later overwrites its entry, so it
    /// counts towards the last commit that wrote it: inserted in commit 3 and updated in commit 7,
    /// it is replayed in 7.
    /// </summary>
    private readonly Dictionary<(string Table, long RowId), int> commitOfRow = [];
    private int commitCount;

    [GlobalSetup]
    public void Setup()
    {
        loop = DatabaseBenchLoop.Create();
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "reference.db");
        var manager = Install(path, TrackWrites);
        if (!manager.IsLoaded)
        {
            throw new InvalidOperationException("A fresh install did not complete; there is nothing to measure.");
        }
        var db = manager.dbConnection!;
        // Tables come first because indexes, triggers and views refer to them. Entries without SQL
        // text, such as automatic indexes, and SQLite's own sqlite_ tables are left out, since
        // SQLite makes those itself.
        schema = ReadColumn(db, "SELECT sql FROM sqlite_master WHERE sql IS NOT NULL AND name NOT LIKE 'sqlite_%' ORDER BY CASE type WHEN 'table' THEN 0 ELSE 1 END, rowid");
        foreach (var table in ReadColumn(db, "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' ORDER BY rowid"))
        {
            using var select = db.CreateCommand();
            select.CommandText = "SELECT * FROM \"" + table + "\"";
            using var reader = select.ExecuteReader();
            var rows = new List<object?[]>();
            var marks = string.Join(", ", Enumerable.Range(0, reader.FieldCount).Select(i => "$p" + i));
            var sql = "INSERT INTO \"" + table + "\" VALUES (" + marks + ")";
            // Needs a column called id in every table and throws if there is none. The lookup
            // below matches it against the rowid reported by the hook, which holds where id is an
            // INTEGER PRIMARY KEY.
            var id = reader.GetOrdinal("id");
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                reader.GetValues(row!);
                rows.Add(row);
                // A row that the hook did not report falls back to 0 and joins the first commit.
                var commit = commitOfRow.GetValueOrDefault((table, reader.GetInt64(id)));
                // Fills the gaps so that the list index equals the commit number: if the first row
                // seen belongs to commit 4, five lists are made. Lists that stay empty are skipped
                // when replaying.
                while (commits.Count <= commit)
                {
                    commits.Add([]);
                }
                commits[commit].Add((sql, row));
            }
            tables.Add((sql, rows.ToArray()));
        }
        manager.CloseConnection();
        Console.WriteLine("// Rows of a fresh install: " + tables.Sum(t => t.Rows.Length) + " in " + commits.Count(c => c.Count > 0)
            + " of its " + commitCount + " commits");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    [Benchmark]
    public void SameRowsInsertedBareOneTransactionPerMigration()
    {
        var path = NewPath();
        using (var db = Open(path))
        {
            using (var transaction = db.BeginTransaction())
            {
                CreateSchema(db);
                transaction.Commit();
            }
            // One command per insert text, kept across transactions, so a table whose rows are
            // spread over several commits is prepared once.
            var prepared = new Dictionary<string, (SqliteCommand Command, SqliteParameter[] Parameters)>(StringComparer.Ordinal);
            foreach (var rows in commits.Where(c => c.Count > 0))
            {
                using var transaction = db.BeginTransaction();
                foreach (var (sql, row) in rows)
                {
                    if (!prepared.TryGetValue(sql, out var insert))
                    {
                        var command = db.CreateCommand();
                        command.CommandText = sql;
                        insert = (command, Enumerable.Range(0, row.Length).Select(i => command.Parameters.Add(new SqliteParameter("$p" + i, DBNull.Value))).ToArray());
                        prepared[sql] = insert;
                    }
                    // A reused command still points at the transaction it last ran in, and
                    // Microsoft.Data.Sqlite refuses to execute one whose transaction is not the
                    // connection's current one.
                    insert.Command.Transaction = transaction;
                    for (var i = 0; i < row.Length; i++)
                    {
                        insert.Parameters[i].Value = row[i] ?? DBNull.Value;
                    }
                    insert.Command.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            foreach (var (command, _) in prepared.Values)
            {
                command.Dispose();
            }
        }
        File.Delete(path);
    }

    /// <summary>
    /// Installs without the write hooks, so their callbacks do not add to the measured time.
    /// </summary>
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
        using (var db = Open(path))
        {
            using var transaction = db.BeginTransaction();
            CreateSchema(db);
            foreach (var (sql, rows) in tables)
            {
                // An empty table has no rows[0] to take the parameter count from, and its schema
                // has been created already.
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

    /// <summary>
    /// Runs the migrations on the database at path and returns the manager still connected, so the
    /// caller has to close it. When given, onOpen runs on the connection just before the first
    /// migration does.
    /// </summary>
    private DatabaseManager Install(string path, Action<SqliteConnection>? onOpen = null)
    {
        // A copy, so that replacing the first entry leaves the shared registry as it was for the
        // timed installs.
        var migrations = MigrationRegistry.All.ToList();
        if (onOpen is not null)
        {
            var first = migrations[0];
            migrations[0] = db =>
            {
                onOpen(db);
                return first(db);
            };
        }
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = migrations });
        manager.connectWithDatabase(path);
        return manager;
    }

    /// <summary>Notes, for every row written, the number of the commit it is part of.</summary>
    private void TrackWrites(SqliteConnection db)
    {
        raw.sqlite3_update_hook(db.Handle, (_, type, _, table, rowId) =>
        {
            // Deletes need no entry, because only rows that still exist at the end are looked up.
            if (type != raw.SQLITE_DELETE)
            {
                commitOfRow[(table.utf8_to_string(), rowId)] = commitCount;
            }
        }, null);
        // Runs as a transaction is about to commit, after its writes were noted, so writes before
        // the first commit get number 0 and those after it get 1. Returning 0 lets the commit
        // proceed; any other value would turn it into a rollback.
        raw.sqlite3_commit_hook(db.Handle, _ =>
        {
            commitCount++;
            return 0;
        }, null);
    }

    // The rows are a consistent copy, so they go in table by table without foreign-key order.
    private static SqliteConnection Open(string path)
    {
        // Without pooling, disposing the connection closes the file, so the benchmarks can delete
        // it straight afterwards.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, ForeignKeys = false }.ToString());
        db.Open();
        return db;
    }

    private void CreateSchema(SqliteConnection db)
    {
        foreach (var sql in schema)
        {
            // CreateCommand hands the connection's open transaction to the command, so the
            // statements belong to the transaction the caller began.
            using var create = db.CreateCommand();
            create.CommandText = sql;
            create.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// A new name for each call makes SQLite start from an empty database.
    /// </summary>
    private string NewPath() => Path.Combine(folder, "fresh-" + Guid.NewGuid().ToString("N") + ".db");

    /// <summary>
    /// Returns the first column as text in query order. GetString throws on NULL, so the query has
    /// to filter nulls out.
    /// </summary>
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
