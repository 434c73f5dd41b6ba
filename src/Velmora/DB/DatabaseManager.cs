using System.Collections;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DB;

/// <summary>
/// Owns the one connection to velmora.db of its engine loop: copies the prepared file on the first
/// launch, opens it with foreign keys enforced, brings it up to date with the migrations and then
/// raises <see cref="isLoaded"/>. Nothing may use a row type before that flag is up. It lives on an
/// object that survives scene changes; a second one destroys its own object.
/// </summary>
public sealed class DatabaseManager : Component
{
    public const string DatabaseFileName = "velmora.db";

    private const string ConnectedLog = "Conexión con la base de datos establecida correctamente.";
    private const string ConnectErrorLog = "Error al conectar con la base de datos: ";
    private const string BatchErrorLog = "Error al obtener el número de lote actual: ";
    private const string KeptAsideLog = "velmora.db is not a database of this app and was moved aside untouched to ";

    private DatabaseOptions? options;
    private bool launched;

    /// <summary>An owner with the loop's registered options, else the app's folders and migrations (set <see cref="Options"/> before it wakes to change them).</summary>
    public DatabaseManager()
    {
    }

    /// <summary>An owner with the given folders and migrations.</summary>
    public DatabaseManager(DatabaseOptions? options)
    {
        this.options = options;
    }

    /// <summary>Where the files are and which migrations run; read when the owner wakes.</summary>
    public DatabaseOptions Options
    {
        get => options ??= EngineLoop.Ambient?.Services.Find<DatabaseOptions>() ?? new DatabaseOptions();
        set => options = value;
    }

    /// <summary>The running loop's surviving instance; set by the first instance when it is created.</summary>
    public static DatabaseManager? Instance => EngineLoop.Ambient?.Services.Find<DatabaseManager>();

    /// <summary>True once the surviving instance has opened the database and run every migration step of this launch; never reset.</summary>
    public static bool isLoaded => Instance?.IsLoaded == true;

    /// <summary>The shared connection; none until <see cref="connectWithDatabase"/> has created it.</summary>
    public SqliteConnection? dbConnection { get; private set; }

    /// <summary>The migration objects of this launch, in run order.</summary>
    public List<Migration> migrations { get; private set; } = [];

    /// <summary>True once this instance's connection is open and migrated; never reset.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>True when this instance gave way to an earlier one.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// The foreign, damaged or linked file that this launch moved aside in place of migrating it, so that the
    /// first scene can tell the user where it is kept; none when there was none.
    /// </summary>
    public string? KeptForeignFile { get; private set; }

    /// <summary>The live database file.</summary>
    public string DatabasePath => Path.Combine(Options.PersistentDataPath, DatabaseFileName);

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
    protected override void OnDestroy() => CloseConnection();

    /// <summary>
    /// The launch sequence, run when the owner is created: the first instance becomes <see cref="Instance"/>
    /// and opens the live file, or returns the copy routine to be stepped once per frame when there is
    /// none yet; a later instance destroys itself and leaves the first one's connection alone.
    /// </summary>
    public IEnumerator? Launch()
    {
        var services = LoopServices.Ambient("The database manager");
        if (services.GetOrAdd(() => this) != this)
        {
            IsDestroyed = true;
            return null;
        }
        if (!launched)
        {
            launched = true;
            if (SceneObject is not null)
            {
                SceneObject.DontDestroyOnLoad(SceneObject);
            }
            SetAsideLinks(DatabasePath);
            if (File.Exists(DatabasePath))
            {
                connectWithDatabase(DatabasePath);
                return null;
            }
            return CopyFileToPersistentDataPath(DatabaseFileName);
        }
        return null;
    }

    /// <summary>Closes the connection (the owner does so when it is destroyed).</summary>
    public void CloseConnection()
    {
        dbConnection?.Close();
        dbConnection?.Dispose();
    }

    /// <summary>
    /// Opens the file, switches foreign keys on, runs the migrations and raises the loaded flag. A file that is
    /// not ours, not a database or damaged is moved aside untouched and a fresh one made from the prepared file;
    /// busy, locked, permission and I/O errors are logged and leave the file where it is.
    /// </summary>
    public void connectWithDatabase(string path) => Connect(path, mayReplace: true);

    private void Connect(string path, bool mayReplace)
    {
        try
        {
            if (SetAsideLinks(path))
            {
                CopyPrepared(path);
            }
            var settings = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Pooled handles would keep the file open after the owner is gone.
                Pooling = false,
            };
            dbConnection = new SqliteConnection(settings.ToString());
            dbConnection.Open();
            RowMapper.Execute(dbConnection, "PRAGMA foreign_keys = ON;");
            InitializeMigrations();
            // Nothing has read the file yet: a foreign one is inspected on its own read-only connection and left as it is.
            var ownership = DatabaseFileGuard.Inspect(path, migrations.Select(m => m.GetType().Name).ToHashSet(StringComparer.Ordinal));
            if (ownership == DatabaseOwnership.Foreign)
            {
                if (mayReplace)
                {
                    Replace(path, "another program's file");
                }
                else
                {
                    Log.Error(ConnectErrorLog + "the fresh file at " + path + " is not a database of this app");
                }
                return;
            }
            if (ownership == DatabaseOwnership.OursUnmarked)
            {
                DatabaseFileGuard.Mark(dbConnection);
            }
            // A commit in write-ahead mode appends to one log and syncs it once, in place of creating,
            // syncing and deleting a rollback journal each time; synchronous stays at its full default.
            RowMapper.Execute(dbConnection, "PRAGMA journal_mode = WAL;");
            RunMigrations();
            IsLoaded = true;
            Log.Info(ConnectedLog);
        }
        catch (SqliteException e) when (mayReplace && DatabaseFileGuard.IsDamaged(e))
        {
            Replace(path, e.Message);
        }
        catch (Exception e)
        {
            Log.Error(ConnectErrorLog + e.Message);
        }
    }

    /// <summary>Moves the file at the path aside untouched and connects to a fresh one made from the prepared file.</summary>
    private void Replace(string path, string why)
    {
        try
        {
            CloseConnection();
            dbConnection = null;
            KeepAside(path, why);
            CopyPrepared(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(ConnectErrorLog + e.Message);
            return;
        }
        Connect(path, mayReplace: false);
    }

    /// <summary>A link at the database path (dangling or not) is moved aside as a link; true when one was.</summary>
    private bool SetAsideLinks(string path)
    {
        DatabaseFileGuard.SetAsideLinkedCompanions(path, DbClock.Now);
        if (!DatabaseFileGuard.IsLink(path))
        {
            return false;
        }
        KeepAside(path, "it is a link");
        return true;
    }

    private void KeepAside(string path, string why)
    {
        KeptForeignFile = DatabaseFileGuard.SetAside(path, DbClock.Now);
        Log.Error(KeptAsideLog + KeptForeignFile + " (" + why + ")");
    }

    /// <summary>Copies the prepared file to the path when the install folder holds one; else SQLite starts an empty file there.</summary>
    private void CopyPrepared(string path)
    {
        var source = Path.Combine(Options.InstallPath, DatabaseFileName);
        if (!source.Contains("://", StringComparison.Ordinal) && File.Exists(source))
        {
            TryWrite(path, tmp => File.Copy(source, tmp, overwrite: true));
        }
    }

    /// <summary>Copies the prepared file from the install folder when the live one is missing, then connects.</summary>
    public IEnumerator CopyFileToPersistentDataPath(string fileName)
    {
        var destination = Path.Combine(Options.PersistentDataPath, fileName);
        SetAsideLinks(destination);
        if (File.Exists(destination))
        {
            Log.Info("El archivo .db ya existe en " + destination);
            connectWithDatabase(destination);
            yield break;
        }
        var source = Path.Combine(Options.InstallPath, fileName);
        Log.Info("Buscar en " + source);
        if (source.Contains("://", StringComparison.Ordinal) || source.Contains(":///", StringComparison.Ordinal))
        {
            var download = Options.UrlReader(source);
            while (!download.IsCompleted)
            {
                yield return null;
            }
            if (!download.IsCompletedSuccessfully)
            {
                Log.Error("Error al cargar el archivo: " + ErrorText(download.Exception));
                yield break;
            }
            if (!TryWrite(destination, tmp => File.WriteAllBytes(tmp, download.Result)))
            {
                yield break;
            }
            Log.Info("COPIANDO!");
            connectWithDatabase(destination);
            yield break;
        }
        if (!File.Exists(source))
        {
            Log.Info("NO SE ENCONTRO!");
            yield break;
        }
        if (!TryWrite(destination, tmp => File.Copy(source, tmp, overwrite: true)))
        {
            yield break;
        }
        Log.Info("COPIANDO!");
        connectWithDatabase(destination);
    }

    /// <summary>Builds this launch's migration objects in run order; every constructor runs at every launch.</summary>
    public void InitializeMigrations()
    {
        var connection = RequireConnection();
        migrations = Options.Migrations.Select(create => create(connection)).ToList();
    }

    /// <summary>
    /// Runs every pending schema step, then every pending data step, in list order. A data step runs in
    /// its own transaction together with the record of its migration, so a migration counts as applied
    /// only when both of its steps succeeded; a failure stops the run and the next launch retries it.
    /// </summary>
    public void RunMigrations()
    {
        var connection = RequireConnection();
        using var scope = SharedConnection.Use(connection);
        var batch = GetCurrentBatchNumber() + 1;
        var tableExists = CheckIfMigrationTableExists();
        var applied = tableExists
            ? RowMapper.Query<MigrationRecords>(connection, "SELECT * FROM migration_records")
                .Select(r => r.migration).OfType<string>().ToHashSet(StringComparer.Ordinal)
            : [];
        var pending = migrations.Where(m => !(tableExists && applied.Contains(m.GetType().Name))).ToList();

        RunSchemaSteps(connection, pending);
        foreach (var migration in pending)
        {
            try
            {
                DbTransaction.Run(connection, () =>
                {
                    migration.Seed();
                    RegisterMigration(migration.GetType().Name, batch);
                });
            }
            catch
            {
                migration.DiscardAfterCommit();
                throw;
            }
            migration.RunAfterCommit();
        }
    }

    /// <summary>
    /// The schema steps in order, inside one transaction so that they cost one commit rather than one per
    /// statement. A step that stops the run keeps what the steps before it did, as separate commits would.
    /// </summary>
    private static void RunSchemaSteps(SqliteConnection connection, List<Migration> pending)
    {
        RowMapper.Execute(connection, "SAVEPOINT velmora_schema;");
        try
        {
            foreach (var migration in pending)
            {
                migration.Up();
            }
        }
        catch
        {
            try
            {
                RowMapper.Execute(connection, "RELEASE velmora_schema;");
            }
            catch (SqliteException)
            {
                // SQLite already ended the transaction (a full disk, an I/O error): the error that counts is the step's.
            }
            throw;
        }
        RowMapper.Execute(connection, "RELEASE velmora_schema;");
    }

    /// <summary>The batch of the latest record, 0 when there is none or the table is missing.</summary>
    public int GetCurrentBatchNumber()
    {
        try
        {
            var last = RowMapper.QueryFirst<MigrationRecords>(RequireConnection(), "SELECT * FROM migration_records ORDER BY batch DESC LIMIT 1");
            return last?.batch ?? 0;
        }
        catch (SqliteException e)
        {
            Log.Error(BatchErrorLog + e.Message);
            return 0;
        }
    }

    /// <summary>Whether migration_records can be read.</summary>
    public bool CheckIfMigrationTableExists()
    {
        try
        {
            RowMapper.Scalar(RequireConnection(), "SELECT COUNT(*) FROM migration_records");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Records a migration as applied in the given batch, stamped with the current local time.</summary>
    public void RegisterMigration(string migrationName, int batch)
    {
        var now = DbClock.Now;
        RowMapper.Insert(RequireConnection(), new MigrationRecords
        {
            id = null,
            migration = migrationName,
            batch = batch,
            created_at = now,
            updated_at = now,
        });
    }

    private SqliteConnection RequireConnection() =>
        dbConnection ?? throw new InvalidOperationException("The database connection is not open.");

    /// <summary>Writes the live file through a temporary one, so an interrupted copy never looks like a database.</summary>
    private static bool TryWrite(string destination, Action<string> write)
    {
        var temporary = destination + ".part";
        try
        {
            write(temporary);
            File.Move(temporary, destination, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error al cargar el archivo: " + e.Message);
            TryDelete(temporary);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A stale partial file is replaced by the next attempt.
        }
    }

    private static string ErrorText(AggregateException? error) =>
        error?.InnerException?.Message ?? error?.Message ?? "unknown error";
}
