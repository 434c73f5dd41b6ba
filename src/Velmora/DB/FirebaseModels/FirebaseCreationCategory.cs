using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>A category of shared creations in a home section, read once per section and run.</summary>
public class FirebaseCreationCategory
{
    public const string HOME_CREATIONS_KEY = "home_creations";
    public const string TOP_CREATIONS_CATEGORIES_KEY = "top_creation_categories";
    public const string DISPLAYED_CREATION_CATEGORIES_KEY = "displayed_creation_categories";

    public const string Collection = "AllCreationCategories";
    public const string Document = "AllCreationCategoriesDoc";

    /// <summary>The title codes in interface language order.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = ["es", "en", "pt", "fr", "it", "de"];

    public int id { get; set; }

    /// <summary>The name in the six interface languages; empty text where the document has none.</summary>
    public List<string> title { get; set; } = [];

    public List<FirebaseCreation> categoryCreations = [];

    /// <summary>
    /// The categories of a section, from the cache after the first conversion; an empty list (not kept) when
    /// the document or the section is missing; none when the section lists something that is not a category.
    /// </summary>
    public static async Task<List<FirebaseCreationCategory>?> GetCreationCategoriesBySection(string sectionKey)
    {
        if (FirebaseCacheManager.allCreationCategories is { } cache && cache.TryGetValue(sectionKey, out var cached))
        {
            return cached;
        }
        var snapshot = await RemoteContentState.RequireFirestore().Collection(Collection).Document(Document).GetSnapshotAsync();
        if (!snapshot.Exists)
        {
            return [];
        }
        var fields = snapshot.ToDictionary()!;
        if (!fields.ContainsKey(sectionKey))
        {
            Log.Error("Categories key does not exist.");
            return [];
        }
        FirebaseCacheManager.SaveCreationCategoriesBySectionKey(fields, sectionKey);
        return FirebaseCacheManager.allCreationCategories![sectionKey];
    }

    /// <summary>The categories of a list of maps; none (after a warning) at the first entry that is not a map.</summary>
    public static List<FirebaseCreationCategory>? ConvertToFirebaseCreationCategories(List<object?> creationCategories)
    {
        var result = new List<FirebaseCreationCategory>();
        foreach (var entry in creationCategories)
        {
            if (entry is not Dictionary<string, object?> map)
            {
                Log.Warning("creationCategory no es un diccionario válido.");
                return null;
            }
            result.Add(ConvertToFirebaseCreationCategory(map));
        }
        return result;
    }

    /// <summary>One category of a category map; creation entries that are not maps are left out after a warning.</summary>
    public static FirebaseCreationCategory ConvertToFirebaseCreationCategory(IReadOnlyDictionary<string, object?> categoryDict)
    {
        var titles = categoryDict.TryGetValue("title", out var t)
            ? t as Dictionary<string, object?> ?? throw new InvalidCastException("The category title is not a map.")
            : [];
        var creations = categoryDict.TryGetValue("creations", out var c)
            ? c as List<object?> ?? throw new InvalidCastException("The category creations are not a list.")
            : [];
        var category = new FirebaseCreationCategory
        {
            id = RemoteValues.IntOf(categoryDict, "id"),
            title = LanguageCodes.Select(code => titles.TryGetValue(code, out var text) ? RemoteValues.Text(text) : "").ToList(),
        };
        foreach (var entry in creations)
        {
            if (entry is not Dictionary<string, object?> creation)
            {
                Log.Warning("Se encontró una creación que no es un diccionario válido.");
                continue;
            }
            var user = creation.GetValueOrDefault("user") as Dictionary<string, object?> ?? [];
            category.categoryCreations.Add(new FirebaseCreation
            {
                id = TextOf(creation, "id"),
                user = new CreationUser { Id = TextOf(user, "id"), Name = TextOf(user, "name"), social_url = TextOf(user, "social_url") },
            });
        }
        return category;
    }

    private static string TextOf(Dictionary<string, object?> map, string key) => map.TryGetValue(key, out var v) ? RemoteValues.Text(v) : "";
}
