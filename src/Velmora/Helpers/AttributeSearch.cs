using Velmora.DB;
using Velmora.DB.Models;

namespace Velmora.Helpers;

/// <summary>
/// Finds the local element of a group whose attributes are exactly the given ones, so an editor reuses an
/// element with the same settings instead of storing a copy. The candidates and their comparison are the
/// database layer's (<see cref="AttributeCandidates"/>); only the picture-file check goes to a worker thread.
/// </summary>
internal static class AttributeSearch
{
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
        var wanted = AttributeSignature.Of(attributes.Select(a => (a.type, a.value)), groupId);
        var key = AttributeCandidates.MostSelective(attributes);
        var connection = SharedConnection.Current;
        if (!checkForExistingImage)
        {
            // The first match is read while the candidate statement is still running, so both share one read of the file.
            foreach (var (id, _) in AttributeCandidates.MatchesInOrder(connection, groupId, key, wanted))
            {
                return RowMapper.Find<Element>(connection, id);
            }
            return null;
        }
        foreach (var (id, imagePath) in AttributeCandidates.Matching(connection, groupId, key, wanted))
        {
            // The element's row is read here while the worker checks its picture, so the wait for the answer is
            // usually over by the time it is awaited and the search completes without waiting for a later frame.
            // The continuation comes back to the caller's context, so a next query runs on the main thread again.
            var pictureExists = System.Threading.Tasks.Task.Run(() => files.UserFileExists(Tools.FOLDER_NAME, imagePath));
            var element = RowMapper.Find<Element>(connection, id);
            if (await pictureExists)
            {
                return element;
            }
        }
        return null;
    }
}
