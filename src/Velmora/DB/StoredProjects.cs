using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>Questions about the projects of a database file that the app has not opened yet (the command line's checks).</summary>
public static class StoredProjects
{
    /// <summary>
    /// Whether the database file at <paramref name="databasePath"/> holds the project <paramref name="id"/>, read on a
    /// read-only connection of its own before the app opens the file; a missing or unreadable file holds none.
    /// </summary>
    public static bool Exists(string databasePath, int id) => Count(databasePath, "SELECT COUNT(*) FROM projects WHERE id = $id", id);

    /// <summary>Whether the database file holds the text element (group 119) <paramref name="id"/>, read the same way.</summary>
    public static bool TextExists(string databasePath, int id) =>
        Count(databasePath, "SELECT COUNT(*) FROM elements WHERE id = $id AND group_id = " + Models.Group.MY_TEXTS_GROUP.ToString(CultureInfo.InvariantCulture), id);

    private static bool Count(string databasePath, string sql, int id)
    {
        if (!File.Exists(databasePath))
        {
            return false;
        }
        var connection = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var db = new SqliteConnection(connection);
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$id", id);
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException)
        {
            return false;
        }
    }
}
