using Velmora.DB.Models;
using Velmora.Helpers.Multilanguage;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>
    /// The ids of every group below <paramref name="parentId"/> in the menu tree, breadth of each level in the order
    /// of <see cref="Group.GetAllGroups"/>. A root is its own parent, so a root's own id is part of its answer.
    /// </summary>
    public static List<int> GetSubgroups(int parentId) => GetSubgroups(parentId, Group.GetAllGroups(MultilanguageManager.instance));

    /// <summary>The sub-tree of <paramref name="parentId"/> over a given list of groups.</summary>
    public static List<int> GetSubgroups(int parentId, IReadOnlyList<Group> groups)
    {
        var result = new List<int>();
        var visited = new HashSet<int>();
        var pending = new Stack<int>();
        pending.Push(parentId);
        while (pending.Count > 0)
        {
            var id = pending.Pop();
            if (!visited.Add(id))
            {
                continue;
            }
            foreach (var group in groups)
            {
                if (group.parent_group_id != id)
                {
                    continue;
                }
                result.Add(group.id);
                if (group.id != group.parent_group_id)
                {
                    pending.Push(group.id);
                }
            }
        }
        return result;
    }
}
