using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Migrations;
using Velmora.DB.Models;
using Velmora.DeveloperTools;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// A data folder with the app's database, migrated, and a project composed in it by the app's project composer,
/// registered on a loop as the editor finds them. Disposing removes the folder.
/// </summary>
public sealed class EditorBenchProject : IDisposable
{
    private readonly IDisposable connection;

    public EditorBenchProject(EngineLoop loop, int elements, int subElements, int seed = 3)
        : this(loop, elements, subElements, seed, ComposedGarlands.Catalogue, 0)
    {
    }

    /// <summary>The same with the garlands placed as <paramref name="garlands"/> says and <paramref name="userBackdrops"/> user backdrops behind.</summary>
    public EditorBenchProject(EngineLoop loop, int elements, int subElements, int seed, ComposedGarlands garlands, int userBackdrops)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        loop.Services.Set(new AppFolderPaths(Folder));
        var manager = new DatabaseManager(new DatabaseOptions { PersistentDataPath = Folder, InstallPath = Folder, Migrations = MigrationRegistry.All });
        manager.connectWithDatabase(Path.Combine(Folder, DatabaseManager.DatabaseFileName));
        Db = manager.dbConnection ?? throw new InvalidOperationException("The benchmark database did not open.");
        connection = loop.Services.Use(Db);
        Composer = new ProjectComposer(seed) { Garlands = garlands };
        Project = Composer.Compose(elements, subElements, Folder, 0, userBackdrops);
    }

    public string Folder { get; }

    public SqliteConnection Db { get; }

    public ProjectComposer Composer { get; }

    public Project Project { get; }

    public void Dispose()
    {
        connection.Dispose();
        Db.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }
}
