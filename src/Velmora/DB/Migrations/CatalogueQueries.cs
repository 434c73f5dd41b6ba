using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.DB.Migrations;

/// <summary>The catalogue reads the data steps share, with the orders the menus use.</summary>
internal static class CatalogueQueries
{
    /// <summary>
    /// Elements of several groups as the catalogue lists them: available ones, plus hidden backgrounds
    /// of a collection; highest sort_menu first, then highest group id.
    /// </summary>
    public static List<int> ElementIdsOfGroups(SqliteConnection db, IReadOnlyList<int> groupIds)
    {
        // The ids are integers of our own tables, written in the invariant culture.
        var list = string.Join(",", groupIds.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        return db.Query(
            "SELECT id FROM elements WHERE group_id IN (" + list + ") AND (available = 1 OR (available = 0 AND collection_id IS NOT NULL AND category_id = 3)) " +
            "ORDER BY sort_menu DESC, group_id DESC",
            r => r.Int("id"));
    }

    /// <summary>Available elements of one group, highest sort_menu first.</summary>
    public static List<int> ElementIdsOfGroup(SqliteConnection db, int groupId) =>
        db.Query("SELECT id FROM elements WHERE group_id = $1 AND available = 1 ORDER BY sort_menu DESC", r => r.Int("id"), groupId);

    /// <summary>Fails as a lookup by id does when the group is missing.</summary>
    public static string? RequireGroup(SqliteConnection db, int groupId)
    {
        var rows = db.Query("SELECT title FROM groups WHERE id = $1 LIMIT 1", r => r.Text("title"), groupId);
        if (rows.Count == 0)
        {
            throw new InvalidOperationException("No existe el grupo " + groupId.ToString(CultureInfo.InvariantCulture) + ".");
        }
        return rows[0];
    }

    /// <summary>The first attribute of a type (lowest id), or null.</summary>
    public static (int Id, string? Value)? Attribute(SqliteConnection db, int elementId, int type)
    {
        var rows = db.Query(
            "SELECT id, value FROM element_attributes WHERE element_id = $1 AND type = $2 ORDER BY id LIMIT 1",
            r => (r.Int("id"), r.Text("value")), elementId, type);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Placements of an element in every project, in table order, with their scale and flip.</summary>
    public static List<(int Id, float Scale, int IsFlipped)> Placements(SqliteConnection db, int elementId) =>
        db.Query(
            "SELECT id, scale, is_flipped FROM project_elements WHERE element_id = $1 ORDER BY id",
            r => (r.Int("id"), r.Float("scale"), r.Int("is_flipped")), elementId);
}
