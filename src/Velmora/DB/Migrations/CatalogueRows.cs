/*
 * Writes single catalogue rows for the data steps: groups, elements, their titles, sub-elements
 * and attributes. Each insert takes one timestamp from MigrationSql.Now and binds it to both
 * created_at and updated_at, so a new row starts with equal dates. Values are bound by position,
 * so the argument list must follow the $ numbers in the SQL. Parent rows come first in practice,
 * because titles, sub-elements and attributes take the ids of the rows they belong to.
 */
using Microsoft.Data.Sqlite;
using Velmora.DB.JsonSeeds;

namespace Velmora.DB.Migrations;

/// <summary>
/// Whole-row inserts of catalogue rows as the data steps write them: every column gets a value,
/// 0 for numbers and NULL for nullable ids and texts, so the column defaults never apply.
/// </summary>
internal static class CatalogueRows
{
    /// <summary>The group of a seed item: the first group record whose old number matches, or none.</summary>
    public static int? GroupOfOldNumber(IEnumerable<GroupJson> groups, int oldNumber) =>
        groups.FirstOrDefault(g => g.old_id == oldNumber)?.id;

    /// <summary>
    /// The SQL numbers the parent group $2 and the title $3, the reverse of this method's parameter
    /// order.
    /// </summary>
    public static int InsertGroup(SqliteConnection db, int? id, string title, int parentGroupId, int available, int sortMenu)
    {
        var now = MigrationSql.Now();
        return db.Insert(
            "INSERT INTO groups (id, parent_group_id, title, created_at, updated_at, available, sort_menu, is_collection) " +
            "VALUES ($1, $2, $3, $4, $4, $5, $6, 0)",
            id, parentGroupId, title, now, available, sortMenu);
    }

    /// <summary>
    /// The row starts with available 0 and no collection_id, so neither element list in
    /// CatalogueQueries returns it until a later update. Its scale, width and height also start at
    /// 0.
    /// </summary>
    public static int InsertElement(SqliteConnection db, int? id, string? title, int? groupId, int categoryId, int type)
    {
        var now = MigrationSql.Now();
        return db.Insert(
            "INSERT INTO elements (id, title, group_id, category_id, type, x, y, z, rotation_angle, created_at, updated_at, " +
            "available, sort_menu, scale, height, width, remote_id, image_path, collection_id, recompense_id, usage_count, " +
            "product_id, bg_removed, new_garland, reimagined, crop_meta, remote_type, is_inflated, preset_palette_id) " +
            "VALUES ($1, $2, $3, $4, $5, 0, 0, 0, 0, $6, $6, 0, 0, 0, 0, 0, 0, NULL, NULL, NULL, 0, NULL, NULL, NULL, NULL, NULL, NULL, 0, 0)",
            id, title, groupId, categoryId, type, now);
    }

    /// <summary>The Spanish (language 1) and English (language 2) title rows of one row.</summary>
    public static void InsertTitles(SqliteConnection db, string table, int tableId, string spanish, string english)
    {
        // Language ids here are one above the seed's name indexes: name[0] is Spanish and is
        // stored as 1, name[1] is English and is stored as 2.
        InsertText(db, table, "title", spanish, 1, tableId);
        InsertText(db, table, "title", english, 2, tableId);
    }

    public static void InsertText(SqliteConnection db, string table, string column, string text, int languageId, int tableId)
    {
        var now = MigrationSql.Now();
        // "table" and "column" are SQL keywords, so they stay quoted as column names.
        db.Exec(
            "INSERT INTO translated_texts (\"table\", \"column\", text, language_id, table_id, created_at, updated_at) " +
            "VALUES ($1, $2, $3, $4, $5, $6, $6)",
            table, column, text, languageId, tableId, now);
    }

    public static void InsertSubElement(SqliteConnection db, int parentElementId, int subElementId, int orderIndex)
    {
        var now = MigrationSql.Now();
        db.Exec(
            "INSERT INTO sub_elements (parent_element_id, sub_element_id, x, y, z, rotation_angle, order_index, created_at, updated_at) " +
            "VALUES ($1, $2, 0, 0, 0, 0, $3, $4, $4)",
            parentElementId, subElementId, orderIndex, now);
    }

    /// <summary>
    /// Unlike InsertSubElement, the row is tied to one project; projectId comes first in the
    /// parameters but is bound as $3.
    /// </summary>
    public static void InsertProjectSubElement(SqliteConnection db, int projectId, int parentElementId, int subElementId, int orderIndex)
    {
        var now = MigrationSql.Now();
        db.Exec(
            "INSERT INTO project_sub_elements (parent_element_id, sub_element_id, project_id, x, y, z, order_index, rotation_angle, created_at, updated_at) " +
            "VALUES ($1, $2, $3, 0, 0, 0, $4, 0, $5, $5)",
            parentElementId, subElementId, projectId, orderIndex, now);
    }

    /// <summary>
    /// CatalogueQueries.Attribute returns the lowest id of a type, so adding a second row with a
    /// higher id does not replace the value it reads.
    /// </summary>
    public static int InsertAttribute(SqliteConnection db, int elementId, int type, string value)
    {
        var now = MigrationSql.Now();
        return db.Insert(
            "INSERT INTO element_attributes (type, value, element_id, created_at, updated_at) VALUES ($1, $2, $3, $4, $4)",
            type, value, elementId, now);
    }
}
