using Velmora.DB.Models;
using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// A category of the remote catalogue, and the service over the category tree: one load per run shared by
/// every caller while it runs, its flattening, the children and descendants of a category, and the queries
/// on the "categories" collection when the tree document is missing.
/// </summary>
public class FirebaseCategory
{
    public const int MY_ELEMENTS_CATEGORY = 1;
    public const int GARLANDS_CATEGORY = 2;
    public const int BACKGROUNDS_CATEGORY = Models.Category.BACKGROUNDS_CATEGORY;
    public const int METALLIC_COURTAINS_CATEGORY = 5;
    public const int PLAIN_BACKDROPS_CATEGORY = 8;
    public const int BALLOON_NUMBERS_CATEGORY = 12;
    public const int BALLOON_SIGNS_CATEGORY = 14;
    public const int BALLOON_PLAINS_CATEGORY = 15;
    public const int MODELS_CATEGORY = 16;
    public const int TEXTS_CATEGORY = 43;
    public const int CUSTOMIZABLE_BACKDROPS = 61;

    public const string TreeCollection = "allCategories";
    public const string TreeDocument = "allCategoriesDoc3";
    public const string GarlandsTreeCollection = "allGarlands";
    public const string GarlandsTreeDocument = "allGarlandsDoc";
    public const string CategoriesCollection = "categories";

    public int id;

    /// <summary>The title, one entry per interface language.</summary>
    public List<string> title = [];

    public int parent_category_id;
    public int sort_menu;
    public int available;
    public float version;

    /// <summary>The running app's records found by the fallback queries, by id.</summary>
    public static Dictionary<int, FirebaseCategory> categories => RemoteContentState.Current.categories;

    /// <summary>The ids of the garland categories (2 and every descendant), in the order of the flattening.</summary>
    public static List<int> garlandCategoriesIds => RemoteContentState.Current.garlandCategoriesIds;

    /// <summary>The tree load in flight, or none.</summary>
    public static Task<Dictionary<string, object?>>? getAllCategoriesTask => RemoteContentState.Find()?.getAllCategoriesTask;

    // ---- Loading the tree ----------------------------------------------------------------------

    /// <summary>The category tree document: the cached one, the load in flight, or a new load.</summary>
    public static async Task<Dictionary<string, object?>> GetAllCategories()
    {
        var state = RemoteContentState.Current;
        if (state.allCategoriesDoc is { } cached)
        {
            return cached;
        }
        if (state.getAllCategoriesTask is { } running)
        {
            return await running;
        }
        var load = FetchCategoriesFromDatabase();
        state.getAllCategoriesTask = load;
        try
        {
            return await load;
        }
        finally
        {
            if (ReferenceEquals(state.getAllCategoriesTask, load))
            {
                state.getAllCategoriesTask = null;
            }
        }
    }

    /// <summary>One read of the tree and of the garlands tree, which becomes the last root; nothing is kept when the tree is missing.</summary>
    public static async Task<Dictionary<string, object?>> FetchCategoriesFromDatabase()
    {
        var db = RemoteContentState.RequireFirestore();
        var tree = await db.Collection(TreeCollection).Document(TreeDocument).GetSnapshotAsync();
        if (!tree.Exists)
        {
            return [];
        }
        var fields = tree.ToDictionary()!;
        if (fields.GetValueOrDefault("categories") is not List<object?> roots)
        {
            Log.Error("Categories key does not exist o no es una lista.");
            roots = [];
        }
        var garlands = await db.Collection(GarlandsTreeCollection).Document(GarlandsTreeDocument).GetSnapshotAsync();
        if (!garlands.Exists)
        {
            Log.Warning("El documento 'allGarlandsDoc' no existe.");
        }
        else if (garlands.ToDictionary() is { } garlandsTree)
        {
            roots.Add(garlandsTree);
        }
        else
        {
            Log.Warning("El documento 'allGarlandsDoc' no contiene una lista de categorías válida.");
        }
        fields["categories"] = roots;
        FirebaseCacheManager.SaveAllCategories(fields);
        return RemoteContentState.Current.allCategoriesDoc!;
    }

    // ---- Flattening ----------------------------------------------------------------------------

    /// <summary>The records of a nested list, depth first, each parent before its children; collects the garland ids.</summary>
    public static List<FirebaseCategory> ConvertNestedCategories(List<object?>? nodes, int parentCategoryId)
    {
        var result = new List<FirebaseCategory>();
        var garlands = RemoteContentState.Current.garlandCategoriesIds;
        var known = garlands.ToHashSet();
        // An explicit stack keeps a deep tree from exhausting the call stack.
        var pending = new Stack<(IEnumerator<object?> Nodes, int Parent)>();
        pending.Push(((nodes ?? []).GetEnumerator(), parentCategoryId));
        while (pending.Count > 0)
        {
            var (level, parent) = pending.Peek();
            if (!level.MoveNext())
            {
                pending.Pop();
                continue;
            }
            if (level.Current is not Dictionary<string, object?> node)
            {
                continue;
            }
            var record = FromNode(node, parent);
            result.Add(record);
            if ((record.id == GARLANDS_CATEGORY || known.Contains(parent)) && known.Add(record.id))
            {
                garlands.Add(record.id);
            }
            if (node.GetValueOrDefault("categories") is List<object?> children)
            {
                pending.Push((children.GetEnumerator(), record.id));
            }
        }
        return result;
    }

    /// <summary>One level of nodes as records; entries that are not maps are skipped.</summary>
    public static List<FirebaseCategory> ConvertToFirebaseCategories(List<object?>? nodes, int parentCategoryId) =>
        (nodes ?? []).OfType<Dictionary<string, object?>>().Select(n => FromNode(n, parentCategoryId)).ToList();

    private static FirebaseCategory FromNode(Dictionary<string, object?> node, int parent) => new()
    {
        id = RemoteValues.IntOf(node, "id"),
        title = node.GetValueOrDefault("title") is List<object?> titles ? titles.Select(RemoteValues.Text).ToList() : [],
        version = RemoteValues.FloatOf(node, "version"),
        parent_category_id = parent,
    };

    /// <summary>The node with that id anywhere in the nested list, or none.</summary>
    public static Dictionary<string, object?>? FindParentCategory(List<object?>? nodes, int parentCategoryId)
    {
        var pending = new Stack<IEnumerator<object?>>();
        pending.Push((nodes ?? []).GetEnumerator());
        while (pending.Count > 0)
        {
            var level = pending.Peek();
            if (!level.MoveNext())
            {
                pending.Pop();
                continue;
            }
            if (level.Current is not Dictionary<string, object?> node)
            {
                continue;
            }
            if (node.TryGetValue("id", out var nodeId) && nodeId is long l && l == parentCategoryId)
            {
                return node;
            }
            if (node.GetValueOrDefault("categories") is List<object?> children)
            {
                pending.Push(children.GetEnumerator());
            }
        }
        return null;
    }

    // ---- Questions of the selector and the pages -----------------------------------------------

    /// <summary>The visible children of a category (0: the root list, without the garlands root).</summary>
    public static async Task<List<FirebaseCategory>> GetCategoriesByParentId(int parentCategoryId)
    {
        if (FirebaseCacheManager.allCategoriesCache is null)
        {
            await GetAllCategories();
        }
        if (!TryParseAppVersion(FirebaseElement.AppVersionText, out var appVersion))
        {
            Log.Error(FirebaseElement.VersionParseError);
            return [];
        }
        var roots = FirebaseCacheManager.allCategoriesCache;
        if (roots is null)
        {
            var snapshot = await RemoteContentState.RequireFirestore().Collection(CategoriesCollection)
                .WhereEqualTo("parent_category_id", parentCategoryId)
                .WhereEqualTo("available", 1)
                .WhereLessThanOrEqualTo("version", (double)appVersion)
                .OrderByDescending("sort_menu")
                .GetSnapshotAsync();
            var found = snapshot.Documents.Select(d => d.ConvertTo<FirebaseCategory>()).OfType<FirebaseCategory>().ToList();
            found.ForEach(AddCategory);
            return found;
        }
        if (parentCategoryId == 0)
        {
            return ConvertToFirebaseCategories(roots, 0).Where(c => c.version <= appVersion && c.id != GARLANDS_CATEGORY).ToList();
        }
        var parent = FindParentCategory(roots, parentCategoryId);
        if (parent is null)
        {
            return [];
        }
        if (!parent.TryGetValue("categories", out var children))
        {
            Log.Error("Parent category does not contain 'categories' key.");
            return [];
        }
        return children is List<object?> list
            ? ConvertToFirebaseCategories(list, parentCategoryId).Where(c => c.version <= appVersion).ToList()
            : [];
    }

    /// <summary>
    /// The category and its descendants as the pages select them: each child once as a child and once more at
    /// the end of its own part, then the category itself.
    /// </summary>
    public static async Task<List<int>> GetSubCategories(int parentCategoryId)
    {
        if (!TryParseAppVersion(FirebaseElement.AppVersionText, out var appVersion))
        {
            Log.Error(FirebaseElement.VersionParseError);
            return [];
        }
        if (FirebaseCacheManager.allCategoriesCache is null)
        {
            await GetAllCategories();
        }
        var roots = FirebaseCacheManager.allCategoriesCache;
        if (roots is null)
        {
            var firstLevel = (await GetCategoriesByParentId(parentCategoryId)).Select(c => c.id).ToList();
            if (firstLevel.Count == 0)
            {
                return [parentCategoryId];
            }
            var found = new List<int>();
            var collection = RemoteContentState.RequireFirestore().Collection(CategoriesCollection);
            // The backend takes a bounded number of distinct values per "in" filter.
            foreach (var chunk in firstLevel.Distinct().Chunk(FirebaseElement.InFilterLimit))
            {
                var snapshot = await collection.WhereIn("parent_category_id", chunk)
                    .WhereLessThanOrEqualTo("version", (double)appVersion)
                    .WhereEqualTo("available", 1)
                    .GetSnapshotAsync();
                found.AddRange(snapshot.Documents.Select(d => d.ConvertTo<FirebaseCategory>()).OfType<FirebaseCategory>().Select(c => c.id));
            }
            return [.. firstLevel, .. found, parentCategoryId];
        }
        var visibleRoots = roots.OfType<Dictionary<string, object?>>()
            .Where(n => n.TryGetValue("version", out var v) && RemoteValues.Float(v) <= appVersion)
            .Cast<object?>().ToList();
        if (parentCategoryId == 0)
        {
            return [.. visibleRoots.Cast<Dictionary<string, object?>>().Select(n => RemoteValues.IntOf(n, "id")), 0];
        }
        var node = FindParentCategory(visibleRoots, parentCategoryId);
        if (node is null)
        {
            return [parentCategoryId];
        }
        var result = new List<int>();
        AppendDescendants(node, result);
        return result;
    }

    // The recursive result of one node: its children's ids, then each child's own result, then the node's id.
    private static void AppendDescendants(Dictionary<string, object?> node, List<int> result)
    {
        if (node.GetValueOrDefault("categories") is List<object?> { Count: > 0 } children)
        {
            var maps = children.OfType<Dictionary<string, object?>>().ToList();
            result.AddRange(maps.Select(c => RemoteValues.IntOf(c, "id")));
            foreach (var child in maps)
            {
                AppendDescendants(child, result);
            }
        }
        result.Add(RemoteValues.IntOf(node, "id"));
    }

    /// <summary>The record of the fallback queries with that id, or none.</summary>
    public static FirebaseCategory? GetCategoryById(int id) => RemoteContentState.Find()?.categories.GetValueOrDefault(id);

    /// <summary>The first flattened record with that id, or none; does not load.</summary>
    public static FirebaseCategory? GetCategoryFromCacheById(int id) => FirebaseCacheManager.allCategories?.FirstOrDefault(c => c.id == id);

    /// <summary>Loads the tree when it is not there yet, then answers like <see cref="GetCategoryFromCacheById"/>.</summary>
    public static async Task<FirebaseCategory?> GetCategoriesAndGetCategoryFromCacheById(int id)
    {
        if (FirebaseCacheManager.allCategoriesCache is null)
        {
            await GetAllCategories();
        }
        return GetCategoryFromCacheById(id);
    }

    public static void AddCategory(FirebaseCategory? category)
    {
        if (category is not null)
        {
            categories.TryAdd(category.id, category);
        }
    }

    public static void ClearCategories() => categories.Clear();

    public static void RemoveCategory(int id) => categories.Remove(id);

    /// <summary>The app version number; the same rule as the catalogue records.</summary>
    public static bool TryParseAppVersion(string? versionString, out float version) => FirebaseElement.TryParseAppVersion(versionString, out version);

    // ---- Local stand-ins -----------------------------------------------------------------------

    /// <summary>A record standing for a local menu group, with its Spanish and English titles.</summary>
    public static FirebaseCategory GetNoRemoteCategoryFromLocalGroup(Group group) => new()
    {
        id = group.id,
        title = [TranslatedTexts.GetTranslatedText("groups", "title", 1, group.id)!, TranslatedTexts.GetTranslatedText("groups", "title", 2, group.id)!],
        available = group.available,
        parent_category_id = group.parent_group_id,
        sort_menu = group.sort_menu,
        version = 0,
    };

    /// <summary>The remote category that holds a customised local element's kind, or none.</summary>
    public static FirebaseCategory? GetFirebaseCategoryIdFromCutomizeElement(Element element)
    {
        if (element.group_id is not { } group || !Group.CUSTOMIZED_GROUPS.Contains(group))
        {
            return null;
        }
        int? category = group switch
        {
            105 => PLAIN_BACKDROPS_CATEGORY,
            Group.MY_ELEMENTS_GROUP => MY_ELEMENTS_CATEGORY,
            Group.MY_GARLANDS_GROUP => GARLANDS_CATEGORY,
            119 => TEXTS_CATEGORY,
            120 => ElementAttribute.GetElementAttribute(element.id, 1)?.value switch
            {
                "32" or "33" => METALLIC_COURTAINS_CATEGORY,
                "7" or "8" or "9" or "10" or "11" or "12" or "13" or "14" or "15" or "16" => BALLOON_NUMBERS_CATEGORY,
                "5" or "6" => BALLOON_PLAINS_CATEGORY,
                "3" or "4" => BALLOON_SIGNS_CATEGORY,
                _ => null,
            },
            _ => null,
        };
        return category is { } id ? GetCategoryFromCacheById(id) : null;
    }
}
