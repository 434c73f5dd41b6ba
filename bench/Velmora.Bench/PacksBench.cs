/*
 * Measures one migration's Seed against plain inserts, with Place picking the migration by its
 * 1-based position in MigrationRegistry.All. Setup builds a database, seeds the places before
 * Place, saves a template file at that point and then runs the measured Seed once to count its
 * rows. Before an iteration CopyTemplate turns the template into a new work database held in db
 * and scope, which DropCopy releases afterwards. Both benchmarks so start from the same state, and
 * the baseline takes its loop count from rowsWritten.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// Each content pack's data step on its own, from a copy of a fresh database brought up to the place
/// just before the pack (every schema step, the data steps before it), in the runner's transaction;
/// against a bare prepared insert of as many rows as the pack writes, in one transaction.
/// </summary>
[ShortRunJob]
[MedianColumn]
public class PacksBench
{
    /// <summary>
    /// Count sums only these tables, so rows a pack adds elsewhere are missing from rowsWritten and
    /// from the baseline's loop.
    /// </summary>
    private static readonly string[] Tables =
    [
        "groups", "translated_texts", "collections", "elements", "element_attributes", "sub_elements",
        "projects", "project_elements", "project_sub_elements", "tasks", "recompenses", "gifts",
    ];

    private readonly Dictionary<int, string> templates = [];
    private readonly Dictionary<int, long> rowsWritten = [];
    private string folder = "";
    private string work = "";
    private SqliteConnection db = null!;
    private IDisposable scope = null!;

    [Params(13, 15, 17, 19, 20, 21, 23, 24, 28)]
    public int Place { get; set; }

    private EngineLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = DatabaseBenchLoop.Create();
        folder = Path.Combine(Path.GetTempPath(), "velmora-packs-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var build = Open(Path.Combine(folder, "build.db"));
        using var buildScope = SharedConnection.Use(build);
        var migrations = MigrationRegistry.All.Select(create => create(build)).ToList();
        // Schema steps all run before the first Seed, so the template has the final schema even
        // when Place is early in the list.
        foreach (var migration in migrations)
        {
            migration.Up();
        }
        for (var place = 1; place <= migrations.Count; place++)
        {
            if (place == Place)
            {
                var template = Path.Combine(folder, "before-" + place.ToString(CultureInfo.InvariantCulture) + ".db");
                // The snapshot must come before the measured Seed, or the template would already
                // hold its rows. SQLite refuses VACUUM inside a transaction, so this runs outside
                // DbTransaction.Run.
                RowMapper.Execute(build, "VACUUM INTO ?", template);
                templates[place] = template;
                var before = Count(build);
                DbTransaction.Run(build, migrations[place - 1].Seed);
                // The net growth of the counted tables: 1,000 rows before and 1,250 after give
                // 250, and rows the pack only updates add nothing.
                rowsWritten[place] = Count(build) - before;
                Console.WriteLine("// Pack at place " + place.ToString(CultureInfo.InvariantCulture) + " writes " + rowsWritten[place].ToString(CultureInfo.InvariantCulture) + " rows");
                break;
            }
            DbTransaction.Run(build, migrations[place - 1].Seed);
            migrations[place - 1].RunAfterCommit();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    /// <summary>
    /// BenchmarkDotNet invokes the benchmark once per iteration when an iteration setup exists, so
    /// a Seed does not meet rows left by an earlier run. The copy and the bare table stay outside
    /// the timing.
    /// </summary>
    [IterationSetup]
    public void CopyTemplate()
    {
        work = Path.Combine(folder, "work-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(templates[Place], work);
        db = Open(work);
        scope = SharedConnection.Use(db);
        RowMapper.Execute(db, "CREATE TABLE bare (id INTEGER PRIMARY KEY AUTOINCREMENT, a INTEGER, b REAL, c TEXT, created_at DATETIME, updated_at DATETIME)");
    }

    [IterationCleanup]
    public void DropCopy()
    {
        // The connection has to close before the file is deleted, since an open handle blocks
        // deletion on Windows.
        scope.Dispose();
        db.Dispose();
        File.Delete(work);
    }

    [Benchmark]
    public void PackDataStep() => DbTransaction.Run(db, MigrationRegistry.All[Place - 1](db).Seed);

    [Benchmark(Baseline = true)]
    public void BareInsertOfAsManyRows()
    {
        using var transaction = db.BeginTransaction();
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO bare (a, b, c, created_at, updated_at) VALUES ($a, $b, $c, $t, $t)";
        var a = insert.Parameters.Add(new SqliteParameter("$a", 0L));
        var b = insert.Parameters.Add(new SqliteParameter("$b", 0.0));
        var c = insert.Parameters.Add(new SqliteParameter("$c", ""));
        var t = insert.Parameters.Add(new SqliteParameter("$t", ""));
        // The command and its parameters are reused and only the values change, so the statement
        // is not rebuilt for each row.
        for (long i = 0; i < rowsWritten[Place]; i++)
        {
            a.Value = i;
            b.Value = i * 0.5;
            c.Value = "row";
            t.Value = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>
    /// SQL cannot bind a table name as a parameter, so the names are joined in from the fixed
    /// Tables list.
    /// </summary>
    private static long Count(SqliteConnection connection) =>
        Tables.Sum(table => Convert.ToInt64(RowMapper.Scalar(connection, "SELECT COUNT(*) FROM " + table), CultureInfo.InvariantCulture));

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        connection.Open();
        RowMapper.Execute(connection, "PRAGMA foreign_keys = ON;");
        return connection;
    }
}
