using Velmora.DB;
using Velmora.DB.Models;

namespace Velmora.Helpers;

/// <summary>
/// Finds the local element of a group whose attributes are exactly the given ones, so an editor reuses an
/// element with the same settings instead of storing a copy. The candidates and their comparison are the
/// database layer's (<see cref="AttributeCandidates"/>); the found element is read in the same statement.
/// </summary>
internal static class AttributeSearch
{
    /// <summary>
    /// The first element of <paramref name="groupId"/> with the same attribute signature, or none; with
    /// <paramref name="checkForExistingImage"/> only one whose picture is in the user's "elements" folder.
    /// The task is complete when it is returned; a failing query fails it.
    /// </summary>
    public static Task<Element?> Search(
        int groupId, IReadOnlyList<ElementAttribute>? attributes, bool checkForExistingImage, UserPictureFiles files)
    {
        if (attributes is null || attributes.Count == 0)
        {
            return Task.FromResult<Element?>(null);
        }
        try
        {
            var wanted = AttributeSignature.Of(attributes.Select(a => (a.type, a.value)), groupId);
            var key = AttributeCandidates.MostSelective(attributes);
            // The picture test is one look-up in the data folder that holds the database just read on this thread,
            // so it runs here: a worker would only delay the answer, in the editor to a later frame.
            Func<string?, bool>? pictureExists = checkForExistingImage ? name => files.UserFileExists(Tools.FOLDER_NAME, name) : null;
            return Task.FromResult(AttributeCandidates.FirstMatch(SharedConnection.Current, groupId, key, wanted, pictureExists));
        }
        catch (Exception e)
        {
            return Task.FromException<Element?>(e);
        }
    }
}
