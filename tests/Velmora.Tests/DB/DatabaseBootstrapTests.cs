/*
 * Follows `DatabaseManager` from looking for the prepared file to an open, migrated connection.
 * Some tests build the manager directly and drive its copy routine to the end with
 * `DbTestKit.RunToEnd`; another adds it to scene objects and steps the loop, as ownership matters
 * there. A fake plan replaces the real migrations, and `LogCapture` shows what was reported,
 * because failures end in a log entry and an unloaded database, not in an exception.
 */
using Velmora.DB;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.DB;

public sealed class DatabaseBootstrapTests : IDisposable
{
    // The launches' row types work on the connection the test's own loop has in place.
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own loop,
    /// released here.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// By default the install folder is empty and the URL reader fails, so a test must supply its
    /// own source if the copy is to succeed.
    /// </summary>
    private static DatabaseOptions Options(TempFolder folder, string? install = null, Func<string, Task<byte[]>>? reader = null) => new()
    {
        PersistentDataPath = folder.Folder("data"),
        InstallPath = install ?? folder.Folder("install"),
        Migrations = new FakePlan().List("A"),
        UrlReader = reader ?? (_ => Task.FromException<byte[]>(new IOException("unreachable"))),
    };

    [Fact]
    public void Without_a_prepared_file_nothing_is_created_and_the_database_stays_unloaded()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var manager = new DatabaseManager(Options(folder));

        DbTestKit.RunToEnd(manager.CopyFileToPersistentDataPath(DatabaseManager.DatabaseFileName));

        Assert.Contains("NO SE ENCONTRO!", log.Messages);
        Assert.Contains("Buscar en " + Path.Combine(folder.Path, "install", DatabaseManager.DatabaseFileName), log.Messages);
        Assert.False(manager.IsLoaded);
        // No connection is made when the file is missing, so SQLite gets no chance to create an
        // empty one at the live path.
        Assert.Null(manager.dbConnection);
        Assert.False(File.Exists(manager.DatabasePath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_install_folder_given_as_a_url_goes_through_the_reader(bool readerSucceeds)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var asked = new List<string>();
        var manager = new DatabaseManager(Options(folder, "jar:file:///app.apk!/assets", url =>
        {
            asked.Add(url);
            // Zero bytes are enough for success: SQLite takes an empty file as an empty database,
            // and the migrations build the tables.
            return readerSucceeds ? Task.FromResult(Array.Empty<byte>()) : Task.FromException<byte[]>(new IOException("404 Not Found"));
        }));

        DbTestKit.RunToEnd(manager.CopyFileToPersistentDataPath(DatabaseManager.DatabaseFileName));

        // The file name is joined to the URL with a slash, and the reader is asked exactly once,
        // also when it fails.
        Assert.Equal(["jar:file:///app.apk!/assets/velmora.db"], asked);
        Assert.Equal(readerSucceeds, manager.IsLoaded);
        Assert.Equal(readerSucceeds, File.Exists(manager.DatabasePath));
        if (readerSucceeds)
        {
            Assert.Contains("COPIANDO!", log.Messages);
        }
        else
        {
            // The reader's own exception text ends up in the log entry, after a fixed prefix.
            Assert.Contains(log.Entries, e => e is { Level: LogLevel.Error, Message: "Error al cargar el archivo: 404 Not Found" });
        }
        manager.CloseConnection();
    }

    [Fact]
    public void The_default_reader_refuses_a_url_source()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // `UrlReader` is left unset here, so the built-in reader answers.
        var manager = new DatabaseManager(new DatabaseOptions
        {
            PersistentDataPath = folder.Folder("data"),
            InstallPath = "https://example.invalid/files",
            Migrations = [],
        });

        DbTestKit.RunToEnd(manager.CopyFileToPersistentDataPath(DatabaseManager.DatabaseFileName));

        Assert.False(manager.IsLoaded);
        // Only the prefix is compared; the rest is the message of the built-in reader.
        Assert.Contains(log.Messages, m => m.StartsWith("Error al cargar el archivo: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_owner_survives_scene_changes_and_a_second_one_destroys_itself_leaving_the_connection_alone()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Folder("install"), DatabaseManager.DatabaseFileName), []);
        using var log = new LogCapture();
        var first = new SceneObject("DatabaseManager").AddComponent<DatabaseManager>(m => m.Options = Options(folder));
        // Loading is spread over frames, so the loop is stepped until the static `isLoaded` turns
        // true, for at most 10 frames.
        host.StepUntil(() => DatabaseManager.isLoaded, maxFrames: 10);
        Assert.Same(first, DatabaseManager.Instance);
        Assert.True(first.SceneObject.SurvivesSceneChanges);
        Assert.Contains("COPIANDO!", log.Messages);

        var secondObject = new SceneObject("DatabaseManager");
        var second = secondObject.AddComponent<DatabaseManager>(m => m.Options = Options(folder));
        // One frame is enough for the second manager to notice the first and remove itself
        // together with its object.
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(secondObject.IsAlive);
        Assert.Null(second.dbConnection);
        Assert.Same(first, DatabaseManager.Instance);
        Assert.Equal(System.Data.ConnectionState.Open, first.dbConnection!.State);
        // The second manager's removal must leave the shared connection alone, as row types work
        // through it.
        Assert.Same(first.dbConnection, SharedConnection.Current);

        EngineObject.Destroy(first.SceneObject);
        // The destruction, and with it the closing of the connection, is completed by stepping the
        // loop.
        host.Step();
        Assert.Equal(System.Data.ConnectionState.Closed, first.dbConnection.State);
        // The static flag stays true after the owner has gone, so it tells that a load has
        // happened, not that a connection is open.
        Assert.True(DatabaseManager.isLoaded);
    }

    [Fact]
    public void An_error_while_migrating_leaves_the_database_unloaded_with_the_error_logged()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var plan = new FakePlan();
        // The named step throws when it is run, after the connection has already been opened.
        plan.FailUp.Add("M_A_CreateTables");
        var manager = new DatabaseManager(Options(folder) with { Migrations = plan.List("A") });

        manager.connectWithDatabase(manager.DatabasePath);

        Assert.False(manager.IsLoaded);
        // Unlike the missing file, a failed migration leaves a connection object behind, which is
        // why the test closes it.
        Assert.NotNull(manager.dbConnection);
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Error, Message: "Error al conectar con la base de datos: schema step failed" });
        manager.CloseConnection();
    }
}
