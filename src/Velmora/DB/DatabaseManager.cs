using System.Collections;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Runtime;

namespace Velmora.DB;

/// <summary>
/// The first scene's owner of the app's database: when it is created it runs the launch sequence of the
/// <see cref="AppDatabase"/> the composition registered (copying the prepared file over frames when there is
/// none yet) and then raises <see cref="isLoaded"/>. Nothing may use a row type before that flag is up. It lives on
/// an object that survives scene changes; a second one destroys its own object.
/// </summary>
public sealed class DatabaseManager : Component
{
    public const string DatabaseFileName = AppDatabase.DatabaseFileName;

    private AppDatabase? database;
    private DatabaseOptions? options;

    /// <summary>An owner of the loop's registered database (set <see cref="Options"/> before it wakes to own a database of its own).</summary>
    public DatabaseManager()
    {
    }

    /// <summary>An owner of its own database over the given folders and migrations.</summary>
    public DatabaseManager(DatabaseOptions? options)
    {
        this.options = options;
    }

    /// <summary>Where the files are and which migrations run; read when the owner wakes.</summary>
    public DatabaseOptions Options
    {
        get => options ?? Database.Options;
        set
        {
            options = value;
            database = null;
        }
    }

    /// <summary>The database this owner runs: one of its own when it was given options, else the one the composition registered.</summary>
    public AppDatabase Database => database ??= options is { } own
        ? new AppDatabase(own)
        : LoopServices.Ambient("The database manager").Get<AppDatabase>();

    /// <summary>The running loop's surviving instance; set by the first instance when it is created.</summary>
    public static DatabaseManager? Instance => EngineLoop.Ambient?.Services.Find<DatabaseManager>();

    /// <summary>True once the surviving instance has opened the database and run every migration step of this launch; never reset.</summary>
    public static bool isLoaded => Instance?.IsLoaded == true;

    /// <summary>The shared connection; none until <see cref="connectWithDatabase"/> has created it.</summary>
    public SqliteConnection? dbConnection => Database.Connection;

    /// <summary>The migration objects of this launch, in run order.</summary>
    public List<Migration> migrations => Database.Migrations;

    /// <summary>True once this instance's connection is open and migrated; never reset.</summary>
    public bool IsLoaded => Database.IsLoaded;

    /// <summary>True when this instance gave way to an earlier one.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The foreign, damaged or linked file that this launch moved aside; none when there was none.</summary>
    public string? KeptForeignFile => Database.KeptForeignFile;

    /// <summary>The live database file.</summary>
    public string DatabasePath => Database.DatabasePath;

    /// <summary>Runs the launch sequence when the owner is created: connects, or starts the copy routine.</summary>
    protected override void Awake()
    {
        var copy = Launch();
        if (IsDestroyed)
        {
            Destroy(SceneObject);
            return;
        }
        if (copy is not null)
        {
            StartRoutine(copy);
        }
    }

    /// <summary>Closes the connection when the owner is destroyed.</summary>
    protected override void OnDestroy()
    {
        if (!IsDestroyed)
        {
            CloseConnection();
        }
    }

    /// <summary>
    /// The launch sequence, run when the owner is created: the first instance becomes <see cref="Instance"/>
    /// and opens the live file, or returns the copy routine to be stepped once per frame when there is
    /// none yet; a later instance destroys itself and leaves the first one's connection alone.
    /// </summary>
    public IEnumerator? Launch()
    {
        // The owner's life is the first scene's object's, so it registers itself rather than being composed.
        var services = LoopServices.Ambient("The database manager");
        if (services.GetOrAdd(() => this) != this)
        {
            IsDestroyed = true;
            return null;
        }
        if (SceneObject is not null)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        return Database.Launch();
    }

    /// <summary>Closes the connection (the owner does so when it is destroyed).</summary>
    public void CloseConnection() => Database.CloseConnection();

    /// <summary>
    /// Opens the file, switches foreign keys on, runs the migrations and raises the loaded flag. A file that is
    /// not ours, not a database or damaged is moved aside untouched and a fresh one made from the prepared file;
    /// busy, locked, permission and I/O errors are logged and leave the file where it is.
    /// </summary>
    public void connectWithDatabase(string path) => Database.connectWithDatabase(path);

    /// <summary>Copies the prepared file from the install folder when the live one is missing, then connects.</summary>
    public IEnumerator CopyFileToPersistentDataPath(string fileName) => Database.CopyFileToPersistentDataPath(fileName);

    /// <summary>Builds this launch's migration objects in run order; every constructor runs at every launch.</summary>
    public void InitializeMigrations() => Database.InitializeMigrations();

    /// <summary>Runs every pending schema step, then every pending data step, in list order.</summary>
    public void RunMigrations() => Database.RunMigrations();

    /// <summary>The batch of the latest record, 0 when there is none or the table is missing.</summary>
    public int GetCurrentBatchNumber() => Database.GetCurrentBatchNumber();

    /// <summary>Whether migration_records can be read.</summary>
    public bool CheckIfMigrationTableExists() => Database.CheckIfMigrationTableExists();

    /// <summary>Records a migration as applied in the given batch, stamped with the current local time.</summary>
    public void RegisterMigration(string migrationName, int batch) => Database.RegisterMigration(migrationName, batch);
}
