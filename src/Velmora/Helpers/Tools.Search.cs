using Velmora.DB.Models;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>
    /// Looks for an element of <paramref name="groupId"/> whose attributes are the same set as
    /// <paramref name="elementAttributesToSearch"/> (by type, values without leading "#", in any order), the
    /// first in the group's menu order; with <paramref name="checkForExistingImage"/> only one whose picture file
    /// is still in the user's "elements" folder. An empty list gives none. Call it on the main thread: the query and
    /// the file check run there and the task comes back complete. A failing query fails the returned task.
    /// </summary>
    public static Task<Element?> SearchForMatchingElementWithAttributes(
        int groupId, IReadOnlyList<ElementAttribute>? elementAttributesToSearch, bool checkForExistingImage) =>
        AttributeSearch.Search(groupId, elementAttributesToSearch, checkForExistingImage, UserFiles);
}
