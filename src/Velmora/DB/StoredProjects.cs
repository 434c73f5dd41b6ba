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

    /// <summary>Whether the database file holds element <paramref name="id"/> with a colourable configuration, read the same way.</summary>
    public static bool ColorableExists(string databasePath, int id) =>
        Count(databasePath, "SELECT COUNT(*) FROM element_attributes WHERE element_id = $id AND type = "
            + Models.ElementAttribute.COLORABLE_JSON_ATTRIBUTES.ToString(CultureInfo.InvariantCulture), id);

    /// <summary>Whether the database file holds the user backdrop (group 105) <paramref name="id"/>, read the same way.</summary>
    public static bool BackdropExists(string databasePath, int id) =>
        Count(databasePath, "SELECT COUNT(*) FROM elements WHERE id = $id AND group_id = " + Models.Group.MY_BACKDROPS_GROUP.ToString(CultureInfo.InvariantCulture), id);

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

    /// <summary>Whether the database file holds element <paramref name="id"/> in one of <paramref name="groups"/>; read-only, none for a missing file.</summary>
    public static bool ElementInGroups(string databasePath, int id, params int[] groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        return Count(databasePath, "SELECT COUNT(*) FROM elements WHERE id = $id AND group_id IN (" + string.Join(", ", groups.Select((_, i) => "$g" + i.ToString(CultureInfo.InvariantCulture))) + ")",
            [("$id", id), .. groups.Select((g, i) => ("$g" + i.ToString(CultureInfo.InvariantCulture), g))]) > 0;
    }

    /// <summary>How many placed elements of project <paramref name="projectId"/> are of group <paramref name="group"/>; read-only, 0 for a missing file.</summary>
    public static long PlacedOfGroup(string databasePath, int projectId, int group) =>
        Count(databasePath, "SELECT COUNT(*) FROM project_elements p JOIN elements e ON e.id = p.element_id WHERE p.project_id = $p AND e.group_id = $g",
            [("$p", projectId), ("$g", group)]);

    private static long Count(string databasePath, string sql, (string Name, int Value)[] parameters)
    {
        if (!File.Exists(databasePath))
        {
            return 0;
        }
        var connection = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var db = new SqliteConnection(connection);
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                command.Parameters.AddWithValue(name, value);
            }
            return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
