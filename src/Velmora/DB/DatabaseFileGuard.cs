using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.DB;

/// <summary>Whose SQLite file lies at the database path.</summary>
public enum DatabaseOwnership
{
    /// <summary>Carries our mark.</summary>
    Ours,

    /// <summary>No mark yet, but empty or migrated by an earlier build of ours: it is given the mark.</summary>
    OursUnmarked,

    /// <summary>Another program's file (another mark, or tables that our migrations did not make).</summary>
    Foreign,
}

/// <summary>
/// Keeps the database owner from migrating a file that is not ours: the live file carries one SQLite
/// application id, a foreign, damaged or linked file is moved aside untouched, and links are never
/// written through. The moved file keeps the user's data for whoever wants it back.
/// </summary>
public static class DatabaseFileGuard
{
    /// <summary>The application id written into our file's header ("VLMR").</summary>
    public const int ApplicationId = 0x564C4D52;

    /// <summary>What a set-aside file's name gets after the database file's name, before its time stamp.</summary>
    public const string ForeignSuffix = ".foreign-";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The files SQLite keeps beside a database; they belong to it and move with it.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>True for the errors that say the file is not a database or is damaged.</summary>
    public static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>
    /// Whether the file at the path is ours (marked, empty, or migrated by us), given this build's migration names.
    /// It is read on a read-only connection of its own, so a foreign file is left exactly as it was. A file that
    /// is not a database or is damaged raises the SQLite error (see <see cref="IsDamaged"/>).
    /// </summary>
    public static DatabaseOwnership Inspect(string path, IReadOnlyCollection<string> ourMigrations)
    {
        if (!File.Exists(path))
        {
            return DatabaseOwnership.OursUnmarked;
        }
        var settings = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(settings.ToString());
        connection.Open();
        var id = Convert.ToInt64(RowMapper.Scalar(connection, "PRAGMA application_id;"), CultureInfo.InvariantCulture);
        if (id == ApplicationId)
        {
            return DatabaseOwnership.Ours;
        }
        if (id != 0)
        {
            return DatabaseOwnership.Foreign;
        }
        var objects = Convert.ToInt64(RowMapper.Scalar(connection, "SELECT COUNT(*) FROM sqlite_master;"), CultureInfo.InvariantCulture);
        if (objects == 0)
        {
            return DatabaseOwnership.OursUnmarked;
        }
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT migration FROM migration_records;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (!reader.IsDBNull(0) && ourMigrations.Contains(reader.GetValue(0).ToString()!))
                {
                    return DatabaseOwnership.OursUnmarked;
                }
            }
        }
        catch (SqliteException e) when (!IsDamaged(e))
        {
            // No migration_records table, or one without our column: someone else's tables.
        }
        return DatabaseOwnership.Foreign;
    }

    /// <summary>Writes our mark into the file's header.</summary>
    public static void Mark(SqliteConnection connection) =>
        RowMapper.Execute(connection, "PRAGMA application_id = " + ApplicationId.ToString(CultureInfo.InvariantCulture) + ";");

    /// <summary>True when the path is a link (dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves the database file (or link) and its companion files aside under one new name, untouched, and
    /// gives that name. A link is moved as a link: what it points at is never opened.
    /// </summary>
    public static string SetAside(string path, DateTime now)
    {
        var kept = path + ForeignSuffix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; Exists(kept); n++)
        {
            kept = path + ForeignSuffix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        File.Move(path, kept);
        foreach (var companion in Companions)
        {
            if (Exists(path + companion))
            {
                File.Move(path + companion, kept + companion);
            }
        }
        return kept;
    }

    /// <summary>Moves aside every companion file that is a link, so SQLite never writes through one.</summary>
    public static void SetAsideLinkedCompanions(string path, DateTime now)
    {
        foreach (var companion in Companions)
        {
            if (IsLink(path + companion))
            {
                var kept = path + companion + ForeignSuffix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                File.Move(path + companion, kept);
                Log.Error("A link in place of a database companion file was moved aside to " + kept);
            }
        }
    }

    /// <summary>True when anything (a file, a folder, a dangling link) has that name.</summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);
}
