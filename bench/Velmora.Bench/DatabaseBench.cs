/*
 * Times two database jobs: bringing an empty file up to date with the app's migrations, and saving
 * a project of placed elements beside a hand-written SQLite version. Setup first proves that the
 * app's migrations load, then opens save.db with the small BenchSchemaMigration and fills it with
 * a project and 50 elements. The 500 placed rows stay in memory in stage, and both save benchmarks
 * write that same list. The connection is shared with the model code from Setup until Cleanup,
 * while the migration benchmark opens and deletes a file of its own on every call.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// Opening and migrating a fresh database, and the editor's save of a project of 500 placed elements
/// against a bare SQLite insert of the same rows in one transaction.
/// </summary>
[ShortRunJob]
[MedianColumn]
public class DatabaseBench
{
    private const int PlacedElements = 500;

    private string folder = "";
    private SqliteConnection db = null!;
    /// <summary>
    /// Held open for the whole run, since Project, Element and ProjectElements are called without a
    /// connection. Disposing it ends the sharing, so Cleanup does that before closing db.
    /// </summary>
    private IDisposable scope = null!;
    private Project project = null!;
    private List<ProjectElements> stage = [];

    private EngineLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = DatabaseBenchLoop.Create();
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The fresh database is measured through the app's migrations or not at all: another schema would be another figure.
        if (!AppMigrationsLoad())
        {
            throw new InvalidOperationException("The app's migrations did not bring a fresh database up to date; there is nothing to measure.");
        }
        Console.WriteLine("// Migrations measured: the app's " + MigrationRegistry.All.Count);
        // The save database uses the reduced schema below; the registry's migrations are measured
        // only in OpenAndMigrateFreshDatabase.
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = [c => new BenchSchemaMigration(c)] });
        manager.connectWithDatabase(Path.Combine(folder, "save.db"));
        db = manager.dbConnection ?? throw new InvalidOperationException("The benchmark database did not open.");
        scope = SharedConnection.Use(db);
        // Stops here if the schema is not in place, before the inserts below run into missing
        // tables.
        if (!manager.IsLoaded)
        {
            throw new InvalidOperationException("The benchmark database did not migrate.");
        }
        // The elements created below point at category 1 through a foreign key, so the row must
        // exist first. OR IGNORE leaves a row that is already there alone.
        RowMapper.Execute(db, "INSERT OR IGNORE INTO categories (id, title) VALUES (1, 'Productos')");
        project = Project.CreateProject("Benchmark", 1, null);
        var elements = Enumerable.Range(0, 50).Select(_ => Element.CreateElement(null, 1, 1, 2, 0, 1, null, null, 0)).ToList();
        // The 500 placements cycle through 50 elements, ten of each, with values that vary by
        // index. For i = 9 the element is the tenth, i % 2 is 1, the last argument is 1 + 2 * 0.1
        // = 1.2, x is 2.25, y is -4.5 and the row is locked because 9 divides by 3.
        stage = Enumerable.Range(0, PlacedElements).Select(i =>
        {
            var placed = ProjectElements.CreateProjectElementWithoutInsert(elements[i % elements.Count], i, i % 2, 1 + (i % 7) * 0.1f);
            placed.x = i * 0.25f;
            placed.y = -i * 0.5f;
            placed.is_locked = i % 3 == 0 ? 1 : 0;
            return placed;
        }).ToList();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scope.Dispose();
        db.Dispose();
        Directory.Delete(folder, recursive: true);
        loop.Dispose();
    }

    [Benchmark]
    public void OpenAndMigrateFreshDatabase()
    {
        // A new name per call means every run starts with no file and goes through all the
        // migrations. Closing and deleting the file are part of the time.
        var path = Path.Combine(folder, "fresh-" + Guid.NewGuid().ToString("N") + ".db");
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = MigrationRegistry.All });
        manager.connectWithDatabase(path);
        manager.CloseConnection();
        File.Delete(path);
    }

    [Benchmark]
    public void SaveProjectOf500PlacedElements() => ProjectElements.SaveProjectElements(project, stage);

    [Benchmark(Baseline = true)]
    public void BareInsertOfTheSameRowsInOneTransaction()
    {
        using var transaction = db.BeginTransaction();
        // Clearing the project's rows first keeps the table at 500 rows for it, however often the
        // benchmark runs; otherwise each call would insert into a larger table. Both commands are
        // created after BeginTransaction so that they join the transaction.
        using (var delete = db.CreateCommand())
        {
            delete.CommandText = "DELETE FROM project_elements WHERE project_id = $project";
            delete.Parameters.AddWithValue("$project", project.id);
            delete.ExecuteNonQuery();
        }
        using var insert = db.CreateCommand();
        insert.CommandText = "INSERT INTO project_elements (project_id, element_id, x, y, z, rotation_angle, order_index, created_at, updated_at, scale, is_flipped, is_locked) "
            + "VALUES ($p, $e, $x, $y, $z, $r, $o, $c, $u, $s, $f, $l)";
        var names = new[] { "$p", "$e", "$x", "$y", "$z", "$r", "$o", "$c", "$u", "$s", "$f", "$l" };
        // Parameters are added once and only their values change per row. Their positions follow
        // names, so the indexes below must be kept in step with that array.
        var parameters = names.Select(n => insert.Parameters.Add(new SqliteParameter(n, DBNull.Value))).ToArray();
        foreach (var row in stage)
        {
            // Formatted again for each row, so 500 date conversions count towards the baseline.
            // Both stamps of a row get the same text.
            var now = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            parameters[0].Value = (long)project.id;
            parameters[1].Value = (long)row.element_id!.Value;
            parameters[2].Value = (double)row.x;
            parameters[3].Value = (double)row.y;
            parameters[4].Value = (double)row.z;
            parameters[5].Value = (double)row.rotation_angle;
            parameters[6].Value = (long)row.order_index;
            parameters[7].Value = now;
            parameters[8].Value = now;
            parameters[9].Value = (double)row.scale;
            parameters[10].Value = (long)row.is_flipped;
            parameters[11].Value = (long)row.is_locked;
            insert.ExecuteNonQuery();
        }
        // Without this, disposing the transaction would roll back the delete and all the inserts.
        transaction.Commit();
    }

    /// <summary>Whether the app's migrations bring a fresh file up to date.</summary>
    private bool AppMigrationsLoad()
    {
        // With an empty registry the timing would cover only opening a file, so that counts as a
        // failure and Setup throws.
        if (MigrationRegistry.All.Count == 0)
        {
            return false;
        }
        var path = Path.Combine(folder, "trial.db");
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = folder, InstallPath = folder, Migrations = MigrationRegistry.All });
        manager.connectWithDatabase(path);
        manager.CloseConnection();
        File.Delete(path);
        // Read after the connection is closed and the trial file deleted, so the answer depends on
        // the flag outlasting the connection.
        return manager.IsLoaded;
    }

    /// <summary>The tables the save touches, as the migrations create them.</summary>
    private sealed class BenchSchemaMigration(SqliteConnection db) : Migration(db)
    {
        /// <summary>
        /// Joined into each CREATE TABLE below, so all the tables have the two stamp columns with
        /// the same defaults. The bare insert fills them itself.
        /// </summary>
        private const string Stamps = "created_at DATETIME DEFAULT CURRENT_TIMESTAMP, updated_at DATETIME DEFAULT CURRENT_TIMESTAMP";

        public override void Up()
        {
            // IF NOT EXISTS lets each statement pass over a table that is already there. Columns
            // named by the bare insert must stay in project_elements, or its command fails.
            foreach (var sql in new[]
            {
                "CREATE TABLE IF NOT EXISTS migration_records (id INTEGER PRIMARY KEY AUTOINCREMENT, migration TEXT NOT NULL, batch INTEGER NOT NULL, " + Stamps + ")",
                "CREATE TABLE IF NOT EXISTS projects (id INTEGER PRIMARY KEY AUTOINCREMENT, remote_id INTEGER, title TEXT, type INTEGER, visible INTEGER DEFAULT 1, " + Stamps + ", collection_id INTEGER, firebase_creation_id STRING)",
                "CREATE TABLE IF NOT EXISTS groups (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_group_id INTEGER, title TEXT, " + Stamps + ", available INTEGER DEFAULT 1, sort_menu INTEGER DEFAULT 0, is_collection INTEGER DEFAULT 0)",
                "CREATE TABLE IF NOT EXISTS categories (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, " + Stamps + ")",
                "CREATE TABLE IF NOT EXISTS elements (id INTEGER PRIMARY KEY AUTOINCREMENT, title TEXT, group_id INTEGER, category_id INTEGER, type INTEGER, x REAL, y REAL, z REAL, rotation_angle REAL NOT NULL, " + Stamps
                    + ", available INTEGER DEFAULT 1, sort_menu INTEGER DEFAULT 0, scale REAL DEFAULT 1, height REAL, width REAL, remote_id INTEGER, image_path TEXT, collection_id INTEGER, recompense_id INTEGER, usage_count INTEGER DEFAULT 0, product_id INTEGER, bg_removed INTEGER, new_garland INTEGER, reimagined INTEGER, crop_meta STRING, remote_type STRING, is_inflated INTEGER, preset_palette_id INTEGER, "
                    + "FOREIGN KEY(group_id) REFERENCES groups(id), FOREIGN KEY(category_id) REFERENCES categories(id))",
                "CREATE TABLE IF NOT EXISTS project_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, project_id INTEGER NOT NULL, element_id INTEGER NOT NULL, x REAL NOT NULL, y REAL NOT NULL, z REAL NOT NULL, rotation_angle REAL NOT NULL, order_index INTEGER NOT NULL, " + Stamps
                    + ", scale REAL DEFAULT 0, is_flipped INTEGER DEFAULT 0, is_locked INTEGER, FOREIGN KEY(project_id) REFERENCES projects(id), FOREIGN KEY(element_id) REFERENCES elements(id))",
                "CREATE TABLE IF NOT EXISTS project_sub_elements (id INTEGER PRIMARY KEY AUTOINCREMENT, parent_element_id INTEGER NOT NULL, sub_element_id INTEGER NOT NULL, project_id INTEGER NOT NULL, x REAL, y REAL, z REAL, order_index INTEGER NOT NULL, rotation_angle REAL NOT NULL, " + Stamps
                    + ", FOREIGN KEY(parent_element_id) REFERENCES project_elements(id), FOREIGN KEY(sub_element_id) REFERENCES elements(id), FOREIGN KEY(project_id) REFERENCES projects(id))",
            })
            {
                RowMapper.Execute(db, sql);
            }
        }

        /// <summary>
        /// Nothing to undo: the database lives in the temp folder that Cleanup deletes.
        /// </summary>
        public override void Down()
        {
        }

        /// <summary>
        /// No rows are added here; Setup inserts the one category the elements need.
        /// </summary>
        public override void Seed()
        {
        }
    }
}
