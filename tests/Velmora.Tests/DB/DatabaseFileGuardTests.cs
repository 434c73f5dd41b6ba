/*
 * Checks how `connectWithDatabase` treats whatever already sits at the live database path. A file
 * counts as ours when it is empty, carries our application id, or records a migration known to the
 * plan; it is then kept and marked. A foreign or damaged file, or a link, is moved aside and a
 * fresh database takes its place, while a path that cannot be opened at all is left alone. Tests
 * prepare the path with `Sqlite`, let the manager connect, and inspect the result with `Scalar`
 * once the manager has closed.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DB;

public sealed class DatabaseFileGuardTests : IDisposable
{
    // The launches' row types work on the connection the test's own loop has in place.
    private readonly HeadlessHost host = ServiceLoop.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The empty file goes to the install folder, not to the live path; each test places its own
    /// fixture at `DatabasePath`.
    /// </summary>
    private static DatabaseManager Manager(TempFolder folder)
    {
        File.WriteAllBytes(Path.Combine(folder.Folder("install"), DatabaseManager.DatabaseFileName), []);
        return new DatabaseManager(new DatabaseOptions
        {
            PersistentDataPath = folder.Folder("data"),
            InstallPath = folder.Folder("install"),
            Migrations = new FakePlan().List("A"),
        });
    }

    /// <summary>
    /// Pooling is off so that disposing really releases the file; a pooled connection could keep it
    /// open while the test reads it or the manager moves it.
    /// </summary>
    private static void Sqlite(string path, params string[] statements)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in statements)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Opened read-only, so a check can neither create a missing file nor change the one it
    /// inspects.
    /// </summary>
    private static long Scalar(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Fixtures of a live velmora.db that is not ours: each is moved aside byte for byte and a fresh marked file takes its place.</summary>
    public static TheoryData<string> ForeignFiles => new() { "other tables", "other application id", "other migration records", "not a database", "damaged" };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_foreign_or_damaged_file_is_moved_aside_untouched_and_a_fresh_database_is_made(string fixture)
    {
        using var folder = new TempFolder();
        var manager = Manager(folder);
        var path = manager.DatabasePath;
        switch (fixture)
        {
            case "other tables":
                // Ordinary tables with no `migration_records`: nothing in it points to our
                // program.
                Sqlite(path, "CREATE TABLE passwords (site TEXT, secret TEXT)", "INSERT INTO passwords VALUES ('bank', 'hunter2')");
                break;
            case "other application id":
                // This file has no tables at all, only another application's id, which is enough
                // to make it foreign.
                Sqlite(path, "PRAGMA application_id = 1234");
                break;
            case "other migration records":
                // The table has the name ours uses, but its only record is not in the plan, so the
                // table name alone must not be accepted.
                Sqlite(path, "CREATE TABLE migration_records (id INTEGER PRIMARY KEY, migration TEXT NOT NULL, batch INTEGER NOT NULL)",
                    "INSERT INTO migration_records (migration, batch) VALUES ('2019_create_users_table', 1)");
                break;
            case "not a database":
                // Long enough for a database page, but without the SQLite header.
                File.WriteAllText(path, new string('x', 4096));
                break;
            case "damaged":
                Sqlite(path, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
                // The SQLite file header takes the first 100 bytes, so filling starts at offset
                // 100: the file still looks like a database until its schema is read.
                var bytes = File.ReadAllBytes(path);
                // Page 1 keeps its valid file header; the schema page behind it becomes noise.
                Array.Fill(bytes, (byte)0xA5, 100, bytes.Length - 100);
                File.WriteAllBytes(path, bytes);
                break;
        }
        // Taken before connecting, to prove later that the moved file was not altered by the
        // inspection.
        var before = File.ReadAllBytes(path);
        using var log = new LogCapture();

        manager.connectWithDatabase(path);

        Assert.True(manager.IsLoaded, fixture);
        Assert.NotNull(manager.KeptForeignFile);
        // The name may go on after the suffix, so tests take the full path from `KeptForeignFile`
        // instead of building it.
        Assert.StartsWith(path + DatabaseFileGuard.ForeignSuffix, manager.KeptForeignFile, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(manager.KeptForeignFile));
        // The log has to name the new place, otherwise a user could not tell where the old data
        // went.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(manager.KeptForeignFile, StringComparison.Ordinal));
        // The connection is closed first so that the checks below read the finished file.
        manager.CloseConnection();
        Assert.Equal(DatabaseFileGuard.ApplicationId, Scalar(path, "PRAGMA application_id"));
        Assert.Equal(1, Scalar(path, "SELECT COUNT(*) FROM migration_records WHERE migration = 'M_A_CreateTables'"));
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("earlier build")]
    [InlineData("marked")]
    public void Our_own_file_stays_in_place_and_carries_the_mark(string fixture)
    {
        using var folder = new TempFolder();
        var manager = Manager(folder);
        var path = manager.DatabasePath;
        switch (fixture)
        {
            case "empty file":
                File.WriteAllBytes(path, []);
                break;
            case "earlier build":
            case "marked":
                // Both fixtures record a migration from the plan. "Earlier build" lacks the
                // application id and runs a harmless `SELECT 1` in its place, so it has to be
                // recognised by that record and then marked.
                Sqlite(path, "CREATE TABLE migration_records (id INTEGER PRIMARY KEY, migration TEXT NOT NULL, batch INTEGER NOT NULL)",
                    "INSERT INTO migration_records (migration, batch) VALUES ('M_A_CreateTables', 1)",
                    "CREATE TABLE notes (id INTEGER PRIMARY KEY AUTOINCREMENT, text TEXT)",
                    "INSERT INTO notes (text) VALUES ('kept')",
                    fixture == "marked" ? "PRAGMA application_id = " + DatabaseFileGuard.ApplicationId : "SELECT 1");
                break;
        }

        manager.connectWithDatabase(path);

        Assert.True(manager.IsLoaded);
        Assert.Null(manager.KeptForeignFile);
        manager.CloseConnection();
        Assert.Equal(DatabaseFileGuard.ApplicationId, Scalar(path, "PRAGMA application_id"));
        // Looks for files moved aside in the same folder, as a second check beside
        // `KeptForeignFile`.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "*.foreign-*"));
        // The empty file never had a note, so only the other two can show that their rows
        // survived.
        if (fixture != "empty file")
        {
            Assert.Equal(1, Scalar(path, "SELECT COUNT(*) FROM notes WHERE text = 'kept'"));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_database_path_that_is_a_link_is_moved_aside_as_a_link_and_never_written_through(bool dangling)
    {
        using var folder = new TempFolder();
        var manager = Manager(folder);
        var target = folder.File("elsewhere.db");
        if (!dangling)
        {
            Sqlite(target, "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
        }
        // A dangling link has no target to read, so null stands for no content on both sides of
        // the later comparison.
        var before = dangling ? null : File.ReadAllBytes(target);
        File.CreateSymbolicLink(manager.DatabasePath, target);
        // SQLite keeps its write-ahead log in a file named after the database plus `-wal`. With a
        // link waiting under that name, a log written there would appear at `walTarget`.
        var walTarget = folder.File("elsewhere.db-wal");
        File.CreateSymbolicLink(manager.DatabasePath + "-wal", walTarget);

        manager.connectWithDatabase(manager.DatabasePath);

        Assert.True(manager.IsLoaded);
        Assert.NotNull(manager.KeptForeignFile);
        // The link itself was moved: it still points to the same target, and the live path below
        // is now a regular file.
        Assert.Equal(target, new FileInfo(manager.KeptForeignFile).LinkTarget);
        Assert.Null(new FileInfo(manager.DatabasePath).LinkTarget);
        Assert.Equal(before, dangling ? null : File.ReadAllBytes(target));
        // A dangling target must still be missing and a real one still present, so connecting has
        // neither created nor removed it.
        Assert.Equal(dangling, !File.Exists(target));
        Assert.False(File.Exists(walTarget));
        manager.CloseConnection();
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_and_left_in_place()
    {
        using var folder = new TempFolder();
        var manager = Manager(folder);
        var path = manager.DatabasePath;
        // A folder where the file should be: SQLite cannot open it, which says nothing about whose it is.
        Directory.CreateDirectory(path);
        using var log = new LogCapture();

        manager.connectWithDatabase(path);

        Assert.False(manager.IsLoaded);
        // A failed opening is not taken as proof that the content is foreign, so nothing is moved,
        // unlike the damaged file above.
        Assert.Null(manager.KeptForeignFile);
        // Only the prefix is fixed; the rest is whatever error the opening raised.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Error al conectar con la base de datos: ", StringComparison.Ordinal));
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "*.foreign-*"));
        manager.CloseConnection();
    }
}
