/*
 * Opens the database, builds its tables and hands out reusable commands on a single connection.
 * The constructor lets BackendFileGuard clear the path, then opens the file, and tries once more
 * with a fresh file if SQLite reports damage. Callers take Gate, get a command by its SQL text,
 * bind its values and run it, all inside the one lock. Commands are shared between calls, so a
 * reader must be finished and closed before the lock is let go. GetMeta and SetMeta follow the
 * same steps and take the lock themselves.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.Cloud;

/// <summary>
/// The embedded backend's one SQLite database: documents, accounts, stored-object records and a few
/// settings of its own. Every statement is prepared with bound parameters; one lock serialises use,
/// since slow steps (password hashing) finish on workers.
/// </summary>
internal sealed class BackendStore : IDisposable
{
    /// <summary>
    /// Runs at every open, so each statement must bear repeating. IF NOT EXISTS leaves an existing
    /// table as it is: a column added here does not reach stores already made. A new table's name
    /// must also go into BackendFileGuard's table list, or a store still without its application
    /// id, say after a crash before marking, is moved aside as foreign.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS documents (
            collection TEXT NOT NULL,
            id TEXT NOT NULL,
            fields BLOB NOT NULL,
            owner_uid TEXT,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (collection, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS accounts (
            uid TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            email_key TEXT NOT NULL UNIQUE,
            display_name TEXT,
            provider TEXT NOT NULL,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            created_ms INTEGER NOT NULL,
            last_sign_in_ms INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS objects (
            bucket TEXT NOT NULL,
            path TEXT NOT NULL,
            content_type TEXT,
            size INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (bucket, path)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS device_copy (
            collection TEXT NOT NULL,
            id TEXT NOT NULL,
            fields BLOB,
            PRIMARY KEY (collection, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS sign_in_failures (
            email_key TEXT PRIMARY KEY,
            failures INTEGER NOT NULL,
            last_failure_ms INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS google_identities (
            email_key TEXT PRIMARY KEY,
            email TEXT NOT NULL,
            display_name TEXT,
            secret_hash BLOB NOT NULL,
            secret_salt BLOB NOT NULL,
            secret_iterations INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS meta (
            key TEXT PRIMARY KEY,
            value TEXT
        );
        """;

    private readonly SqliteConnection connection;
    /// <summary>
    /// Keyed by the exact SQL text; guarded by Gate.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> prepared = [];

    /// <summary>Opens the store at the path, first moving aside whatever lies there that is not ours (see
    /// <see cref="BackendFileGuard"/>); busy, locked, permission and I/O errors are logged and passed on.</summary>
    public BackendStore(string databasePath, TimeProvider clock)
    {
        try
        {
            BackendFileGuard.Prepare(databasePath, clock);
            try
            {
                connection = OpenWithSchema(databasePath);
            }
            catch (SqliteException e) when (BackendFileGuard.IsDamaged(e))
            {
                // Damage deeper than the header shows only once the schema is read.
                SqliteConnection.ClearAllPools();
                BackendFileGuard.SetAside(databasePath, "SQLite reports it is damaged", clock);
                // A second failure is not retried: it reaches the outer catch, is logged and
                // thrown on.
                connection = OpenWithSchema(databasePath);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[EmbeddedBackend] The backend's store " + Path.GetFileName(databasePath) + " could not be opened and is left as it is: " + e.Message);
            throw;
        }
    }

    private static SqliteConnection OpenWithSchema(string databasePath)
    {
        // Without pooling, Dispose really closes the file, which lets a damaged one be moved aside
        // afterwards.
        var opened = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            opened.Open();
            using var command = opened.CreateCommand();
            command.CommandText = Schema;
            command.ExecuteNonQuery();
            command.CommandText = "PRAGMA application_id;";
            // A new database reads 0 here and gets the mark; at the next open the id matches and
            // nothing is written.
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != BackendFileGuard.ApplicationId)
            {
                command.CommandText = "PRAGMA application_id = " + BackendFileGuard.ApplicationId.ToString(CultureInfo.InvariantCulture) + ";";
                command.ExecuteNonQuery();
            }
            return opened;
        }
        catch
        {
            // The caller never receives this connection, so it has to be closed here.
            opened.Dispose();
            throw;
        }
    }

    /// <summary>Serialises every use of the connection.</summary>
    public Lock Gate { get; } = new();

    /// <summary>A prepared command for the SQL text, made once and reused; parameters are bound by the caller.
    /// Callers hold <see cref="Gate"/>.</summary>
    public SqliteCommand Command(string sql, params string[] parameterNames)
    {
        // Parameter names count only on the first call for a text; later calls get the cached
        // command with its first order.
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in parameterNames)
            {
                command.Parameters.Add(new SqliteParameter(name, null));
            }
            command.Prepare();
            prepared[sql] = command;
        }
        return command;
    }

    /// <summary>Binds values in parameter order, null as SQL NULL.</summary>
    public static SqliteCommand Bind(SqliteCommand command, params object?[] values)
    {
        // Values go by position, not name. Passing fewer than the command has leaves the rest as
        // the previous use set them; passing more throws.
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        }
        return command;
    }

    public string? GetMeta(string key)
    {
        lock (Gate)
        {
            // A missing row gives null and a stored NULL gives DBNull; the cast turns both into
            // null.
            return Bind(Command("SELECT value FROM meta WHERE key = $key", "$key"), key).ExecuteScalar() as string;
        }
    }

    public void SetMeta(string key, string? value)
    {
        lock (Gate)
        {
            // Null removes the row, so GetMeta gives null afterwards.
            if (value is null)
            {
                Bind(Command("DELETE FROM meta WHERE key = $key", "$key"), key).ExecuteNonQuery();
            }
            else
            {
                Bind(Command("INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                    "$key", "$value"), key, value).ExecuteNonQuery();
            }
        }
    }

    public void Dispose()
    {
        // Waits for a statement in progress, then frees the commands before the connection they
        // run on.
        lock (Gate)
        {
            foreach (var command in prepared.Values)
            {
                command.Dispose();
            }
            prepared.Clear();
            connection.Dispose();
        }
    }
}
