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

    private const string CandidatesSql =
        "SELECT * FROM elements WHERE group_id = ? AND available = 1 AND id IN " +
        "(SELECT element_id FROM element_attributes WHERE ltrim(value, '#') = ? AND type = ?) " +
        "ORDER BY sort_menu DESC, id";

    private static readonly ConditionalWeakTable<SqliteConnection, object> Indexed = [];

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
        EnsureIndexes(SharedConnection.Current);
        var candidates = RowMapper.Query<Element>(CandidatesSql, groupId, AttributeSignature.StripLeadingHashes(key.value), key.type);
        foreach (var candidate in candidates)
        {
            var own = AttributeSignature.Of(ElementAttribute.GetAllElementAttributes(candidate.id).Select(a => (a.type, a.value)));
            if (!own.Equals(wanted))
            {
                continue;
            }
            if (!checkForExistingImage)
            {
                return candidate;
            }
            var imagePath = candidate.image_path;
            // The continuation comes back to the caller's context, so the next query runs on the main thread again.
            if (await System.Threading.Tasks.Task.Run(() => files.UserFileExists(Tools.FOLDER_NAME, imagePath)))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>The attribute to look candidates up by: the longest value, which is the least likely to be shared.</summary>
    private static ElementAttribute MostSelective(IReadOnlyList<ElementAttribute> attributes)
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

    /// <summary>Creates the search's indexes once per connection.</summary>
    internal static void EnsureIndexes(SqliteConnection connection)
    {
        if (Indexed.TryGetValue(connection, out _))
        {
            return;
        }
        foreach (var statement in IndexStatements)
        {
            RowMapper.Execute(connection, statement);
        }
        Indexed.AddOrUpdate(connection, new object());
    }
}
