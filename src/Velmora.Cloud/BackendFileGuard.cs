using System.Globalization;
using Microsoft.Data.Sqlite;
using Velmora.Engine.Device;

namespace Velmora.Cloud;

/// <summary>
/// Keeps the backend from opening a store that is not its own: the live backend.db carries one SQLite application
/// id; a file that is foreign, not a database, damaged, not a plain file or a link (dangling or not) is moved aside
/// untouched, with its SQLite companion files, and a fresh store is made in its place. A link is moved as a link,
/// so nothing is ever written through one. Busy, locked, permission and other I/O errors leave the file in place.
/// </summary>
internal static class BackendFileGuard
{
    /// <summary>The application id written into the store's header ("VLCB").</summary>
    public const int ApplicationId = 0x564C4342;

    /// <summary>What a set-aside store's name gets after the file's name, before its time stamp.</summary>
    public const string ForeignSuffix = ".foreign-";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The files SQLite keeps beside a database; they belong to it and move with it.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    // Every table any build of the backend made; a file holding another table is someone else's.
    private static readonly HashSet<string> OurTables =
        new(["documents", "accounts", "objects", "device_copy", "meta", "sign_in_failures", "google_identities"], StringComparer.Ordinal);

    /// <summary>True for the errors that say the file is not a database or is damaged.</summary>
    public static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Leaves at the path only a store of ours or nothing: anything else is moved aside (with an error log).</summary>
    public static void Prepare(string path, TimeProvider clock)
    {
        if (IsLink(path))
        {
            SetAside(path, "it is a link", clock);
            return;
        }
        SetAsideLinkedCompanions(path, clock);
        if (Directory.Exists(path))
        {
            SetAside(path, "it is a folder", clock);
            return;
        }
        if (!File.Exists(path))
        {
            return;
        }
        // SQLite would follow a link swapped in now or hang on a FIFO: the file is first opened the safe way.
        try
        {
            using var probe = DataFolderFile.OpenRead(Path.GetDirectoryName(Path.GetFullPath(path))!, path);
        }
        catch (DataFileRefusedException e)
        {
            SetAside(path, e.Reason, clock);
            return;
        }
        var problem = Problem(path);
        if (problem is not null)
        {
            SetAside(path, problem, clock);
        }
    }

    /// <summary>Why the file is not our store, or null when it is ours (marked, empty, or made by an earlier build).</summary>
    private static string? Problem(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA application_id;";
            var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (id == ApplicationId)
            {
                return null;
            }
            if (id != 0)
            {
                return "it carries another program's mark";
            }
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite!_%' ESCAPE '!';";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (!OurTables.Contains(reader.GetString(0)))
                {
                    return "it holds tables this backend never made";
                }
            }
            return null;
        }
        catch (SqliteException e) when (IsDamaged(e))
        {
            return e.SqliteErrorCode == SqliteNotADatabase ? "SQLite reports it is not a database" : "SQLite reports it is damaged";
        }
    }

    /// <summary>Moves the file (or link) and its companion files aside under one new name, untouched, with an error
    /// log naming the kept file; gives that name.</summary>
    public static string SetAside(string path, string reason, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ForeignSuffix + stamp;
        for (var n = 2; Exists(kept); n++)
        {
            kept = path + ForeignSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        if (Directory.Exists(path) && !IsLink(path))
        {
            Directory.Move(path, kept);
        }
        else
        {
            File.Move(path, kept);
        }
        foreach (var companion in Companions)
        {
            if (Exists(path + companion))
            {
                File.Move(path + companion, kept + companion);
            }
        }
        Log.Error("[EmbeddedBackend] " + Path.GetFileName(path) + " is not this backend's store (" + reason + "); it is kept untouched as "
                  + Path.GetFileName(kept) + " and a fresh store is made.");
        return kept;
    }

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

    // A companion that is a link would have SQLite write through it: it goes aside on its own.
    private static void SetAsideLinkedCompanions(string path, TimeProvider clock)
    {
        foreach (var companion in Companions)
        {
            if (IsLink(path + companion))
            {
                SetAside(path + companion, "it is a link", clock);
            }
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);
}
