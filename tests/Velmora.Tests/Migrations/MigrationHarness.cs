using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.Engine.Runtime;
using Velmora.Tests.DB;

namespace Velmora.Tests.Migrations;

/// <summary>
/// A database file of its own in a fresh temporary folder, with the migration list run over it
/// the way a launch does: every schema step first (each recorded at once), then the data steps. It
/// brings its own engine loop, on which the steps' clock and seed folders are registered.
/// </summary>
internal sealed class MigrationHarness : IDisposable
{
    private readonly HeadlessHost host = ServiceLoop.Create();

    public string Folder { get; }
    public SqliteConnection Db { get; }

    public MigrationHarness()
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-mig-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(Folder, "velmora.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        Db.Open();
        Exec("PRAGMA foreign_keys = ON;");
    }

    public static string NameAt(int place) => MigrationRegistry.All[place - 1](null!).GetType().Name;

    /// <summary>Runs every schema step, then the data steps of the places the filter keeps.</summary>
    public void Run(Func<int, bool> seedPlaces)
    {
        var migrations = MigrationRegistry.All.Select(f => f(Db)).ToList();
        foreach (var migration in migrations)
        {
            migration.Up();
        }
        for (var i = 0; i < migrations.Count; i++)
        {
            var migration = migrations[i];
            // As the runner does: each data step and its record in one transaction, file actions after it.
            Exec("BEGIN");
            try
            {
                if (seedPlaces(i + 1))
                {
                    migration.Seed();
                }
                Exec("INSERT INTO migration_records (migration, batch, created_at, updated_at) VALUES ($1, 1, datetime('now'), datetime('now'))",
                    migration.GetType().Name);
                Exec("COMMIT");
            }
            catch
            {
                Exec("ROLLBACK");
                migration.DiscardAfterCommit();
                throw;
            }
            migration.RunAfterCommit();
        }
    }

    /// <summary>The schema of every table and the first catalogue, with the data steps up to the given place.</summary>
    public void RunSeedsThrough(int lastPlace) => Run(p => p <= lastPlace);

    /// <summary>Every schema step and only the two title languages: the tables a fixture fills by hand.</summary>
    public void RunSchemaOnly() => Run(place => place == 3);

    public Migration Create<T>() where T : Migration => (Migration)Activator.CreateInstance(typeof(T), Db)!;

    /// <summary>Runs one data step as the runner does: its file actions only after it returned.</summary>
    public void Seed<T>() where T : Migration
    {
        var migration = Create<T>();
        migration.Seed();
        migration.RunAfterCommit();
    }

    // Fixture rows, written with only the columns a case needs.
    public void Group(int id, int parent = 0, int available = 1, int sortMenu = 0, string? title = null) =>
        Exec("INSERT INTO groups (id, parent_group_id, title, available, sort_menu) VALUES ($1, $2, $3, $4, $5)", id, parent, title ?? "Grupo " + id, available, sortMenu);

    public void Category(int id) => Exec("INSERT OR IGNORE INTO categories (id, title) VALUES ($1, 'c')", id);

    public void Element(int id, int? group, int category = 1, double scale = 1, int available = 1, int sortMenu = 0, string? image = null, int remoteId = 0)
    {
        Category(category);
        Exec("INSERT INTO elements (id, title, group_id, category_id, type, rotation_angle, available, sort_menu, scale, remote_id, image_path) VALUES ($1, 'e', $2, $3, 2, 0, $4, $5, $6, $7, $8)",
            id, group, category, available, sortMenu, scale, remoteId, image);
    }

    public void Project(int id, int type = 2, int visible = 1, int remoteId = 0) =>
        Exec("INSERT INTO projects (id, remote_id, title, type, visible, collection_id) VALUES ($1, $2, 'p', $3, $4, 0)", id, remoteId, type, visible);

    public long Placement(int project, int element, int order = 0, double scale = 0, double x = 0, double y = 0, int flipped = 0) =>
        Insert("INSERT INTO project_elements (project_id, element_id, x, y, z, rotation_angle, order_index, scale, is_flipped) VALUES ($1, $2, $3, $4, 0, 0, $5, $6, $7)",
            project, element, x, y, order, scale, flipped);

    public long Attribute(int element, int type, string value) =>
        Insert("INSERT INTO element_attributes (type, value, element_id) VALUES ($1, $2, $3)", type, value, element);

    public long Insert(string sql, params object?[] args)
    {
        Exec(sql, args);
        return Scalar("SELECT last_insert_rowid()");
    }

    public int Exec(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        return cmd.ExecuteNonQuery();
    }

    public long Scalar(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public object? Value(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    public List<object?[]> Rows(string sql, params object?[] args)
    {
        using var cmd = Command(sql, args);
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            for (var i = 0; i < r.FieldCount; i++)
            {
                row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            }
            rows.Add(row);
        }
        return rows;
    }

    public List<long> Ints(string sql, params object?[] args) =>
        Rows(sql, args).Select(r => Convert.ToInt64(r[0], CultureInfo.InvariantCulture)).ToList();

    private SqliteCommand Command(string sql, object?[] args)
    {
        var cmd = Db.CreateCommand();
        cmd.CommandText = sql;
        for (var i = 0; i < args.Length; i++)
        {
            cmd.Parameters.AddWithValue("$" + (i + 1).ToString(CultureInfo.InvariantCulture), args[i] ?? DBNull.Value);
        }
        return cmd;
    }

    public void Dispose()
    {
        Db.Dispose();
        host.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
