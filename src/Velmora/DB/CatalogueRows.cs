using Microsoft.Data.Sqlite;

namespace Velmora.DB;

/// <summary>The catalogue's rows as the catalogue pictures read them: whole tables in one statement each, in id order.</summary>
public static class CatalogueRows
{
    /// <summary>One element row's columns that describe its picture.</summary>
    public sealed record ElementRow(int Id, int RemoteId, string? Title, int? GroupId, int CategoryId, int Type, float Scale, string? RemoteType);

    /// <summary>The element titles translated into the language <paramref name="languageId"/>, by element id.</summary>
    public static Dictionary<int, string> ElementTitles(SqliteConnection db, int languageId)
    {
        ArgumentNullException.ThrowIfNull(db);
        var titles = new Dictionary<int, string>();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT table_id, text FROM translated_texts WHERE \"table\" = 'elements' AND \"column\" = 'title' AND language_id = $language";
        command.Parameters.AddWithValue("$language", languageId);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            titles[reader.GetInt32(0)] = reader.GetString(1);
        }
        return titles;
    }

    /// <summary>Every element's attributes (type and value, a NULL value as empty text), by element id, in row order.</summary>
    public static Dictionary<int, List<(int Type, string Value)>> AttributesByElement(SqliteConnection db)
    {
        ArgumentNullException.ThrowIfNull(db);
        var attributes = new Dictionary<int, List<(int Type, string Value)>>();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT element_id, type, value FROM element_attributes WHERE element_id IS NOT NULL ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var id = reader.GetInt32(0);
            if (!attributes.TryGetValue(id, out var list))
            {
                attributes[id] = list = [];
            }
            list.Add((reader.GetInt32(1), reader.IsDBNull(2) ? "" : reader.GetString(2)));
        }
        return attributes;
    }

    /// <summary>Every element row, in id order.</summary>
    public static List<ElementRow> Elements(SqliteConnection db)
    {
        ArgumentNullException.ThrowIfNull(db);
        var rows = new List<ElementRow>();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT id, remote_id, title, group_id, category_id, type, scale, remote_type FROM elements ORDER BY id";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new ElementRow(reader.GetInt32(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5),
                reader.IsDBNull(6) ? 0 : reader.GetFloat(6), reader.IsDBNull(7) ? null : reader.GetString(7)));
        }
        return rows;
    }

    /// <summary>Adds a visible top-level group with the id and title unless a group has that id (the developer fixtures' groups).</summary>
    public static void EnsureGroup(int id, string title) =>
        RowMapper.Execute("INSERT OR IGNORE INTO groups (id, parent_group_id, title, sort_menu, available) VALUES (?, 0, ?, 0, 1)", id, title);
}
