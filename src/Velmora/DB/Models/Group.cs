using Velmora.Engine.Device;

namespace Velmora.DB.Models;

/// <summary>A menu group of the catalogue tree; a group whose parent is 0 or itself is a root.</summary>
[Table("groups")]
public class Group
{
    public const int AVAILABLE_GROUP = 1;
    public const int IS_COLLECTION_GROUP = 1;

    public const int PRODUCTS_GROUP = 0;
    public const int LATEX_GROUP = 72;
    public const int MODELS_GROUP = 78;
    public const int BACKGROUNDS_GROUP = 79;
    public const int GARLANDS_GROUP = 80;
    public const int MY_ELEMENTS_GROUP = 82;
    public const int BACKDROPS_GROUP = 83;
    public const int MY_BACKDROPS_GROUP = 105;
    public const int MY_GARLANDS_GROUP = 117;
    public const int MY_LATEX_GROUP = 118;
    public const int MY_TEXTS_GROUP = 119;
    public const int MY_CUSTOMIZED_ELEMENTS_GROUP = 120;
    public const int BACKDROP_SHAPES_GROUP = 121;
    public const int MY_BACKGROUNDS_GROUP = 122;
    public const int BALLOOONS_IN_USE_GROUP = -3;
    public const int BALLOOONS_HISTORY_GROUP = -4;

    public static readonly IReadOnlyList<int> CUSTOMIZED_GROUPS = [105, 117, 119, 120, 82];
    public static readonly IReadOnlyList<int> CURRENT_OLD_GROUP_IDS = [80, 118];
    public static readonly IReadOnlyList<int> NEW_GROUPS = [];

    [AutoIncrementKey]
    public int id { get; set; }
    public int parent_group_id { get; set; }
    public string? title { get; set; }
    public DateTime created_at { get; set; }
    public DateTime updated_at { get; set; }
    public int available { get; set; }
    public int sort_menu { get; set; }
    public int is_collection { get; set; }

    /// <summary>The title in the interface language; none when there is no translation.</summary>
    [NotStored]
    public string? name { get; set; }

    /// <summary>The parent group, filled by <see cref="ParentGroup"/>.</summary>
    [NotStored]
    public Group? parentGroup { get; set; }

    /// <summary>
    /// The group with that id, named in the given interface language (unnamed while the app has no
    /// localisation); fails when no row has the id.
    /// </summary>
    public static Group GetGroupById(int groupId, ILanguageSource? languages)
    {
        var group = RowMapper.QueryFirst<Group>("SELECT * FROM groups WHERE id = ? LIMIT 1", groupId)
            ?? throw new InvalidOperationException("No group has the id " + Log.Num(groupId) + ".");
        if (languages is not null)
        {
            group.name = TranslatedTexts.GetTranslatedText("groups", "title", languages.LANG + 1, group.id);
        }
        return group;
    }

    /// <summary>Every group, larger sort_menu first, with names in the given interface language.</summary>
    public static List<Group> GetAllGroups(ILanguageSource? languages) =>
        WithNames(RowMapper.Query<Group>("SELECT * FROM groups ORDER BY sort_menu DESC"), languages);

    public static List<Group> GetGroupsByParentGroupIdIncludingUnavailables(int groupId) =>
        RowMapper.Query<Group>("SELECT * FROM groups WHERE parent_group_id = ?", groupId);

    public static List<Group> GetGroupsByParentGroupId(int groupId, ILanguageSource? languages) =>
        WithNames(RowMapper.Query<Group>("SELECT * FROM groups WHERE parent_group_id = ? AND available = 1 ORDER BY sort_menu DESC", groupId), languages);

    public static List<Group> GetCollectionsGroups(ILanguageSource? languages) =>
        WithNames(RowMapper.Query<Group>("SELECT * FROM groups WHERE is_collection = 1 ORDER BY sort_menu DESC"), languages);

    /// <summary>Stamps the group with the current time and writes it.</summary>
    public static Group UpdateGroup(Group group)
    {
        group.updated_at = DbClock.Now;
        RowMapper.Update(group);
        return group;
    }

    /// <summary>Deletes the group after detaching its elements (hidden ones too) and its collections; child groups are the caller's.</summary>
    public static void DeleteGroup(Group group)
    {
        Log.Info("Grupo a eliminar " + group.title);
        foreach (var element in Element.GetAllElementsByGroupIncludingUnavailable(group.id))
        {
            element.group_id = null;
            Element.UpdateElement(element);
        }
        foreach (var collection in Collection.GetCollectionsByGroup(group.id))
        {
            collection.group_id = null;
            Collection.UpdateCollection(collection);
        }
        RowMapper.Delete(group);
    }

    /// <summary>The parent group, named in the given interface language, or none for a root.</summary>
    public Group? ParentGroup(ILanguageSource? languages)
    {
        parentGroup = null;
        if (parent_group_id != 0 && parent_group_id != id)
        {
            parentGroup = GetGroupById(parent_group_id, languages);
        }
        return parentGroup;
    }

    public static int? GetMaxElementsForGroup(int groupId) => groupId == BACKGROUNDS_GROUP ? 1 : null;

    private static List<Group> WithNames(List<Group> groups, ILanguageSource? languages)
    {
        if (languages is null)
        {
            return groups;
        }
        var names = TranslatedTexts.GetAllTranslationsForLanguage("groups", "title", languages.LANG + 1);
        foreach (var group in groups)
        {
            if (names.TryGetValue(group.id, out var text))
            {
                group.name = text;
            }
        }
        return groups;
    }
}
