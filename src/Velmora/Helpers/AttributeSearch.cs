using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Velmora.DB;
using Velmora.DB.Models;

namespace Velmora.Helpers;

/// <summary>
/// Finds the local element of a group whose attributes are exactly the given ones, so an editor reuses an
/// element with the same settings instead of storing a copy. Candidates are the group's available elements
/// (larger sort_menu first) that hold one of the searched values; each is compared by its whole
/// <see cref="AttributeSignature"/>. Database work runs on the caller's (main) thread; only the picture-file
/// check goes to a worker thread.
/// </summary>
internal static class AttributeSearch
{
    // Two indexes keep the search an indexed lookup on a big catalogue: attribute rows by owner, and by value
    // without its leading "#" (how the signature compares values). They hold no data, so adding them to an
    // existing file changes nothing that is stored.
    private static readonly string[] IndexStatements =
    [
        "CREATE INDEX IF NOT EXISTS element_attributes_element_id ON element_attributes (element_id)",
        "CREATE INDEX IF NOT EXISTS element_attributes_bare_value ON element_attributes (ltrim(value, '#'), type)",
    ];

    // The attribute rows of every candidate in one statement, candidates in menu order (larger sort_menu first).
    private const string CandidateAttributesSql =
        "SELECT e.id, e.image_path, a.type, a.value FROM elements e JOIN element_attributes a ON a.element_id = e.id " +
        "WHERE e.group_id = $group AND e.available = 1 AND e.id IN " +
        "(SELECT element_id FROM element_attributes WHERE ltrim(value, '#') = $value AND type = $type) " +
        "ORDER BY e.sort_menu DESC, e.id";

    private static readonly ConditionalWeakTable<SqliteConnection, SqliteCommand> Prepared = [];

    /// <summary>
    /// The first element of <paramref name="groupId"/> with the same attribute signature, or none; with
    /// <paramref name="checkForExistingImage"/> only one whose picture is in the user's "elements" folder.
    /// </summary>
    public static async Task<Element?> Search(
        int groupId, IReadOnlyList<ElementAttribute>? attributes, bool checkForExistingImage, UserPictureFiles files)
    {
        if (attributes is null || attributes.Count == 0)
        {
            return null;
        }
        var wanted = AttributeSignature.Of(attributes.Select(a => (a.type, a.value)));
        var key = MostSelective(attributes);
        var connection = SharedConnection.Current;
        foreach (var (id, imagePath) in Matching(connection, groupId, key, wanted))
        {
            if (checkForExistingImage)
            {
                // The continuation comes back to the caller's context, so the next query runs on the main thread again.
                if (!await System.Threading.Tasks.Task.Run(() => files.UserFileExists(Tools.FOLDER_NAME, imagePath)))
                {
                    continue;
                }
            }
            return RowMapper.Find<Element>(connection, id);
        }
        return null;
    }

    /// <summary>The ids and picture names of the group's candidates whose signature is the wanted one, in menu order.</summary>
    internal static List<(int Id, string? ImagePath)> Matching(
        SqliteConnection connection, int groupId, ElementAttribute key, AttributeSignature wanted)
    {
        var command = PreparedFor(connection);
        command.Parameters["$group"].Value = groupId;
        command.Parameters["$value"].Value = AttributeSignature.StripLeadingHashes(key.value);
        command.Parameters["$type"].Value = key.type;
        var matches = new List<(int, string?)>();
        var rows = new List<(int Type, string? Value)>();
        int? current = null;
        string? currentPath = null;
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var id = reader.GetInt32(0);
                if (id != current)
                {
                    Close();
                    current = id;
                    currentPath = reader.IsDBNull(1) ? null : reader.GetString(1);
                }
                rows.Add((reader.IsDBNull(2) ? 0 : reader.GetInt32(2), reader.IsDBNull(3) ? null : reader.GetString(3)));
            }
            Close();
        }
        return matches;

        void Close()
        {
            if (current is { } id && rows.Count > 0 && AttributeSignature.Of(rows).Equals(wanted))
            {
                matches.Add((id, currentPath));
            }
            rows.Clear();
        }
    }

    /// <summary>The search statement of a connection, prepared once together with the search's indexes.</summary>
    private static SqliteCommand PreparedFor(SqliteConnection connection)
    {
        if (Prepared.TryGetValue(connection, out var command))
        {
            return command;
        }
        EnsureIndexes(connection);
        command = connection.CreateCommand();
        command.CommandText = CandidateAttributesSql;
        command.Parameters.Add("$group", SqliteType.Integer);
        command.Parameters.Add("$value", SqliteType.Text);
        command.Parameters.Add("$type", SqliteType.Integer);
        command.Prepare();
        Prepared.AddOrUpdate(connection, command);
        return command;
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
