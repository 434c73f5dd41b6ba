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
    // row with the number of its candidate's rows: a candidate is complete at its last row, so a match is known
    // while the statement is still running and the found row is read in the same read of the file.
    private const string CandidateAttributesSql =
        "SELECT e.id, e.image_path, a.type, a.value, " +
        "(SELECT COUNT(*) FROM element_attributes c WHERE c.element_id = e.id) " +
        "FROM elements e JOIN element_attributes a ON a.element_id = e.id " +
        "WHERE e.group_id = $group AND e.available = 1 AND e.id IN " +
        "(SELECT element_id FROM element_attributes WHERE ltrim(value, '#') = $value AND type = $type) " +
        "ORDER BY e.sort_menu DESC, e.id";

    // When every wanted value is empty the key value is empty too, and a stored NULL reads back as empty text:
    // such rows must be candidates as well, which the indexed equality alone would miss.
    private const string CandidateAttributesForEmptyKeySql =
        "SELECT e.id, e.image_path, a.type, a.value, " +
        "(SELECT COUNT(*) FROM element_attributes c WHERE c.element_id = e.id) " +
        "FROM elements e JOIN element_attributes a ON a.element_id = e.id " +
        "WHERE e.group_id = $group AND e.available = 1 AND e.id IN " +
        "(SELECT element_id FROM element_attributes WHERE ltrim(ifnull(value, ''), '#') = $value AND type = $type) " +
        "ORDER BY e.sort_menu DESC, e.id";

    private static readonly string[] CandidateParameters = ["$group", "$value", "$type"];

    // The connections whose indexes were already ensured.
    private static readonly ConditionalWeakTable<SqliteConnection, object> Indexed = [];
    private static readonly object IndexedMark = new();

    /// <summary>The ids and picture names of the group's candidates whose signature is the wanted one, in menu order.</summary>
    internal static List<(int Id, string? ImagePath)> Matching(
        SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted) =>
        MatchesInOrder(connection, groupId, key, wanted).ToList();

    /// <summary>The matches one by one, with the candidate statement open until the caller stops or reaches the end.</summary>
    internal static IEnumerable<(int Id, string? ImagePath)> MatchesInOrder(
        SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted)
    {
        EnsureIndexesOnce(connection);
        var keyValue = AttributeSignature.StripLeadingHashes(key.value);
        var sql = keyValue.Length == 0 ? CandidateAttributesForEmptyKeySql : CandidateAttributesSql;
        var command = CommandCache.Rent(connection, sql, CandidateParameters);
        var healthy = false;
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
                if (rows.Count == rowsOfCurrent && AttributeSignature.Of(rows, groupId).Equals(wanted))
                {
                    healthy = true;
                    yield return (id, currentPath);
                    healthy = false;
                }
            }
            healthy = true;
        }
        finally
        {
            if (healthy)
            {
                CommandCache.Return(command);
            }
            else
            {
                CommandCache.Discard(command);
            }
        }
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
