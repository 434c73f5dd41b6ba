using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Velmora.DB.Models;

namespace Velmora.DB;

/// <summary>
/// The elements of a group whose attributes are exactly the given ones: candidates are the group's available
/// elements (larger sort_menu first) that hold the most selective searched value; each is compared by its whole
/// <see cref="AttributeSignature"/>. Runs on the caller's (main) thread, on the given connection.
/// </summary>
internal static class AttributeCandidates
{
    // Two indexes keep the search an indexed lookup on a big catalogue: attribute rows by owner, and by value
    // without its leading "#" (how the signature compares values). They hold no data, so adding them to an
    // existing file changes nothing that is stored.
    private static readonly string[] IndexStatements =
    [
        "CREATE INDEX IF NOT EXISTS element_attributes_element_id ON element_attributes (element_id)",
        "CREATE INDEX IF NOT EXISTS element_attributes_bare_value ON element_attributes (ltrim(value, '#'), type)",
    ];

    // The attribute rows of every candidate in one statement, candidates in menu order (larger sort_menu first), each
    // row with the number of its candidate's rows and the candidate's whole element row: a candidate is complete at
    // its last row, so a match is known, and its element read, while the statement is still running. The leading
    // columns are named apart from the element's own, so the element's columns map onto it by name.
    private const string CandidateColumns =
        "SELECT e.id AS candidate_id, e.image_path AS candidate_picture, a.type AS attribute_type, a.value AS attribute_value, " +
        "(SELECT COUNT(*) FROM element_attributes c WHERE c.element_id = e.id) AS attribute_rows, e.* " +
        "FROM elements e JOIN element_attributes a ON a.element_id = e.id " +
        "WHERE e.group_id = $group AND e.available = 1 AND e.id IN ";

    private const string CandidateAttributesSql = CandidateColumns +
        "(SELECT element_id FROM element_attributes WHERE ltrim(value, '#') = $value AND type = $type) " +
        "ORDER BY e.sort_menu DESC, e.id";

    // When every wanted value is empty the key value is empty too, and a stored NULL reads back as empty text:
    // such rows must be candidates as well, which the indexed equality alone would miss.
    private const string CandidateAttributesForEmptyKeySql = CandidateColumns +
        "(SELECT element_id FROM element_attributes WHERE ltrim(ifnull(value, ''), '#') = $value AND type = $type) " +
        "ORDER BY e.sort_menu DESC, e.id";

    private static readonly string[] CandidateParameters = ["$group", "$value", "$type"];

    // The connections whose indexes were already ensured.
    private static readonly ConditionalWeakTable<SqliteConnection, object> Indexed = [];
    private static readonly object IndexedMark = new();

    /// <summary>The ids and picture names of the group's candidates whose signature is the wanted one, in menu order.</summary>
    internal static List<(int Id, string? ImagePath)> Matching(
        SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted)
    {
        var matches = new List<(int Id, string? ImagePath)>();
        Scan(connection, groupId, key, wanted, (id, picture, _, _) =>
        {
            matches.Add((id, picture));
            return false;
        });
        return matches;
    }

    /// <summary>
    /// The first of the group's candidates, in menu order, whose signature is the wanted one and whose picture name
    /// <paramref name="accept"/> takes (any, without it), read whole from the candidate statement.
    /// </summary>
    internal static Element? FirstMatch(
        SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted, Func<string?, bool>? accept)
    {
        Element? found = null;
        Scan(connection, groupId, key, wanted, (_, picture, command, reader) =>
        {
            if (accept is not null && !accept(picture))
            {
                return false;
            }
            found = RowMapper.ReadCurrentRow<Element>(command, reader);
            return true;
        });
        return found;
    }

    // Runs the candidate statement, handing each match (on its last row) to onMatch until it answers true.
    private static void Scan(SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted,
        Func<int, string?, CachedCommand, SqliteDataReader, bool> onMatch)
    {
        EnsureIndexesOnce(connection);
        var keyValue = AttributeSignature.StripLeadingHashes(key.value);
        var sql = keyValue.Length == 0 ? CandidateAttributesForEmptyKeySql : CandidateAttributesSql;
        var command = CommandCache.Rent(connection, sql, CandidateParameters);
        try
        {
            command.Parameters[0].Value = (long)groupId;
            command.Parameters[1].Value = keyValue;
            command.Parameters[2].Value = (long)key.type;
            var rows = new List<(int Type, string? Value)>();
            int? current = null;
            string? currentPath = null;
            long rowsOfCurrent = 0;
            using var reader = command.Command.ExecuteReader();
            while (reader.Read())
            {
                // Straight from the statement: SQLite reads a NULL type as 0 and a NULL value as no text, as wanted here.
                var row = reader.Handle!;
                var id = checked((int)raw.sqlite3_column_int64(row, 0));
                if (id != current)
                {
                    rows.Clear();
                    current = id;
                    currentPath = raw.sqlite3_column_text(row, 1).utf8_to_string();
                    rowsOfCurrent = raw.sqlite3_column_int64(row, 4);
                }
                rows.Add((checked((int)raw.sqlite3_column_int64(row, 2)), raw.sqlite3_column_text(row, 3).utf8_to_string()));
                if (rows.Count == rowsOfCurrent && AttributeSignature.Of(rows, groupId).Equals(wanted)
                    && onMatch(id, currentPath, command, reader))
                {
                    break;
                }
            }
        }
        catch
        {
            CommandCache.Discard(command);
            throw;
        }
        CommandCache.Return(command);
    }

    private static void EnsureIndexesOnce(SqliteConnection connection)
    {
        if (Indexed.TryGetValue(connection, out _))
        {
            return;
        }
        EnsureIndexes(connection);
        Indexed.AddOrUpdate(connection, IndexedMark);
    }

    /// <summary>The attribute to look candidates up by: the longest value, which is the least likely to be shared.</summary>
    internal static ElementAttribute MostSelective(IReadOnlyList<ElementAttribute> attributes)
    {
        var best = attributes[0];
        foreach (var attribute in attributes)
        {
            if (AttributeSignature.StripLeadingHashes(attribute.value).Length > AttributeSignature.StripLeadingHashes(best.value).Length)
            {
                best = attribute;
            }
        }
        return best;
    }

    /// <summary>Creates the search's indexes when they are missing.</summary>
    internal static void EnsureIndexes(SqliteConnection connection)
    {
        foreach (var statement in IndexStatements)
        {
            RowMapper.Execute(connection, statement);
        }
    }
}
