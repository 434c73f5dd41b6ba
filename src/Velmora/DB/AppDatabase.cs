using System.Collections;
using Microsoft.Data.Sqlite;
using Velmora.DB.Models;
using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DB;

/// <summary>
/// The app's database, one per composition: copies the prepared velmora.db on the first launch, moves a
/// foreign, damaged or linked file aside, opens the live file with foreign keys enforced and brings it up
/// to date with the migrations. <see cref="DatabaseManager"/> runs it in the first scene; the developer
/// commands open it directly with <see cref="Open"/>. Row types reach its connection through <see cref="SharedConnection"/>.
/// </summary>
public sealed class AppDatabase : IDisposable
{
    /// <summary>The live file's name, and the prepared copy's in the install folder.</summary>
    public const string DatabaseFileName = "velmora.db";

    private const string ConnectedLog = "Conexión con la base de datos establecida correctamente.";
    private const string ConnectErrorLog = "Error al conectar con la base de datos: ";
    private const string BatchErrorLog = "Error al obtener el número de lote actual: ";
    private const string KeptAsideLog = "velmora.db is not a database of this app and was moved aside untouched to ";

    private bool launched;

    /// <summary>A database over the given folders and migrations; nothing is opened until it is launched.</summary>
    public AppDatabase(DatabaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
    }

    /// <summary>Where the files are and which migrations run.</summary>
    public DatabaseOptions Options { get; }

    /// <summary>The shared connection; none until <see cref="connectWithDatabase"/> has created it.</summary>
    public SqliteConnection? Connection { get; private set; }

    /// <summary>The migration objects of this launch, in run order.</summary>
    public List<Migration> Migrations { get; private set; } = [];

    /// <summary>True once the connection is open and migrated; never reset.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// The foreign, damaged or linked file that this launch moved aside in place of migrating it, so that the
    /// first scene can tell the user where it is kept; none when there was none.
    /// </summary>
    public string? KeptForeignFile { get; private set; }

    /// <summary>The live database file.</summary>
    public string DatabasePath => Path.Combine(Options.PersistentDataPath, DatabaseFileName);

    /// <summary>
    /// The launch sequence, once: opens the live file at once, or returns the copy routine to be stepped once per
    /// frame when there is none yet. A second call does nothing and returns none.
    /// </summary>
    public IEnumerator? Launch()
    {
        if (launched)
        {
            return null;
        }
        launched = true;
        SetAsideLinks(DatabasePath);
        if (File.Exists(DatabasePath))
        {
            connectWithDatabase(DatabasePath);
            return null;
        }
        return CopyFileToPersistentDataPath(DatabaseFileName);
    }

    /// <summary>
    /// The launch sequence run to its end without frames, for code that has no loop to step it (the developer
    /// commands); true when the database is open and migrated. An install folder reached as a URL needs a
    /// download that only a stepped loop waits for, so it is refused here.
    /// </summary>
    public bool Open()
    {
        if (Options.InstallPath.Contains("://", StringComparison.Ordinal) && !File.Exists(DatabasePath))
        {
            throw new NotSupportedException("The database can be opened without a running loop only from a local install folder: " + Options.InstallPath);
        }
        var steps = Launch();
        while (steps?.MoveNext() == true)
        {
        }
        return IsLoaded;
    }

    /// <summary>Closes the connection.</summary>
    public void Dispose() => CloseConnection();

    /// <summary>Closes the connection; the owner does so when it is destroyed, the composition when it closes.</summary>
    public void CloseConnection()
    {
        Connection?.Close();
        Connection?.Dispose();
    }

    /// <summary>
    /// Opens the file, switches foreign keys on, runs the Migrations and raises the loaded flag. A file that is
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
            Connection = new SqliteConnection(settings.ToString());
            Connection.Open();
            RowMapper.Execute(Connection, "PRAGMA foreign_keys = ON;");
            InitializeMigrations();
            // Nothing has read the file yet: a foreign one is inspected on its own read-only connection and left as it is.
            var ownership = DatabaseFileGuard.Inspect(path, Migrations.Select(m => m.GetType().Name).ToHashSet(StringComparer.Ordinal));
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
                DatabaseFileGuard.Mark(Connection);
            }
            // A commit in write-ahead mode appends to one log and syncs it once, in place of creating,
            // syncing and deleting a rollback journal each time; synchronous stays at its full default.
            RowMapper.Execute(Connection, "PRAGMA journal_mode = WAL;");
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
            Connection = null;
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
            if (!TryWrite(destination, tmp => File.WriteAllBytes(tmp, download.CompletedResult())))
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
        Migrations = Options.Migrations.Select(create => create(connection)).ToList();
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
        var pending = Migrations.Where(m => !(tableExists && applied.Contains(m.GetType().Name))).ToList();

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
        Connection ?? throw new InvalidOperationException("The database connection is not open.");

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
