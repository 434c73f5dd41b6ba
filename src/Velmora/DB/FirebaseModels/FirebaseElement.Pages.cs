using Velmora.Engine.Device;
using Velmora.Engine.Runtime;

namespace Velmora.DB.FirebaseModels;

/// <summary>The remote pages of the catalogue selector: categories, trending and search.</summary>
public partial class FirebaseElement
{
    /// <summary>The collection of the complete element lists, one document per category.</summary>
    public const string ElementsInCategoryCollection = "elementsInCategory";

    /// <summary>How many values one "in" filter of the backend takes at most.</summary>
    public const int InFilterLimit = 30;

    /// <summary>Background pages hold this many more remote records.</summary>
    public const int BackgroundPageExtra = 4;

    /// <summary>Later search pages hold this many hits.</summary>
    public const int SearchPageSize = 8;

    /// <summary>The first search page holds this many hits.</summary>
    public const int FirstSearchPageSize = 36;

    /// <summary>
    /// One page (from 1) of the elements of a set of categories: the categories' initial elements first, then,
    /// once they run out, the backend's complete lists merged in once per browse without repeats. Initial
    /// records the complete lists leave out stay ahead of the merged records.
    /// </summary>
    public static async Task<List<FirebaseElement>> GetElementsByCategoriesIds(List<int> categoriesIds, int pageNumber, int pageSize)
    {
        var backgrounds = pageNumber == 1 && categoriesIds.Contains(FirebaseCategory.BACKGROUNDS_CATEGORY)
            ? await GetMyBackgroundsFromLocalDatabase()
            : [];
        if (AppVersionOrLog() is not { } appVersion)
        {
            return [];
        }
        var state = RemoteContentState.Current;
        var wanted = categoriesIds.ToHashSet();
        var initial = (state.allInitialCategoryFirebaseElements ?? throw new InvalidOperationException("The category tree is not loaded."))
            .Where(e => wanted.Contains(e.category_id)).ToList();
        if (categoriesIds.Contains(FirebaseCategory.BACKGROUNDS_CATEGORY))
        {
            pageSize += BackgroundPageExtra;
        }
        if (pageNumber == 1)
        {
            state.elementsPerCategoriesAreLoaded = false;
            FirebaseCacheManager.SaveTempFirebaseElements(initial);
            state.shownElementsIds = [];
        }
        var shown = state.shownElementsIds ??= [];
        var page = FirebaseCacheManager.GetTempFirebaseElements(pageNumber, pageSize).OfType<FirebaseElement>().ToList();
        var garlands = FirebaseCategory.garlandCategoriesIds;
        if (categoriesIds.Any(id => !garlands.Contains(id)))
        {
            var source = state.tempFirebaseElements ?? [];
            if (page.Count < pageSize && source.Count == initial.Count && !state.elementsPerCategoriesAreLoaded)
            {
                List<FirebaseElement> merged;
                try
                {
                    merged = await CompleteLists(categoriesIds, shown, state);
                }
                catch (Exception e)
                {
                    Log.Error("Error fetching snapshot: " + e.Message);
                    return [];
                }
                var kept = source.Take(shown.Count).ToList();
                // Initial records the complete lists leave out would otherwise vanish from the browse.
                var mergedIds = merged.Select(e => e.id).ToHashSet();
                var seen = new HashSet<int>(shown);
                foreach (var record in source.Skip(shown.Count))
                {
                    if (record is not null && !mergedIds.Contains(record.id) && seen.Add(record.id))
                    {
                        kept.Add(record);
                    }
                }
                kept.AddRange(merged);
                FirebaseCacheManager.SaveTempFirebaseElements(kept);
                page = FirebaseCacheManager.GetTempFirebaseElements(pageNumber, pageSize).OfType<FirebaseElement>().ToList();
            }
            else
            {
                foreach (var record in page)
                {
                    shown.Add(record.id);
                }
            }
        }
        var result = Gate(page, appVersion);
        if (backgrounds.Count > 0)
        {
            result.InsertRange(0, backgrounds);
        }
        return result;
    }

    /// <summary>The records of the complete lists of the categories that are not shown yet, in the order the backend gives them.</summary>
    private static async Task<List<FirebaseElement>> CompleteLists(List<int> categoriesIds, HashSet<int> shown, RemoteContentState state)
    {
        var merged = new List<FirebaseElement>();
        var collection = RemoteContentState.RequireFirestore().Collection(ElementsInCategoryCollection);
        // The backend takes a bounded number of distinct values per "in" filter.
        foreach (var chunk in categoriesIds.Distinct().Chunk(InFilterLimit))
        {
            var snapshot = await collection.WhereIn("category_id", chunk).GetSnapshotAsync();
            foreach (var document in snapshot.Documents)
            {
                var fields = document.ToDictionary();
                if (fields?.GetValueOrDefault("elements") is not List<object?> list)
                {
                    continue;
                }
                var category = RemoteValues.IntOf(fields, "category_id");
                merged.AddRange(ConvertToFirebaseElements(list, category).Where(e => !shown.Contains(e.id)));
                state.elementsPerCategoriesAreLoaded = true;
            }
        }
        return merged;
    }

    /// <summary>One page (from 1) of the trending elements.</summary>
    public static Task<List<FirebaseElement>> GetTrendingElements(int pageNumber, int pageSize)
    {
        if (AppVersionOrLog() is not { } appVersion)
        {
            return Task.FromResult(new List<FirebaseElement>());
        }
        var state = RemoteContentState.Current;
        if (pageNumber == 1)
        {
            var trending = state.trendingFirebaseElements ?? throw new InvalidOperationException("The category tree is not loaded.");
            // A copy: the merge of a later category browse never changes the trending list itself.
            FirebaseCacheManager.SaveTempFirebaseElements([.. trending]);
        }
        return Task.FromResult(Gate(FirebaseCacheManager.GetTempFirebaseElements(pageNumber, pageSize), appVersion));
    }

    /// <summary>
    /// One page (from 1) of a text search: page 1 asks the search client and keeps every hit; later pages read
    /// the kept hits of the last fresh search.
    /// </summary>
    public static async Task<List<FirebaseElement>> GetElementsBySearch(string searchString, int pageNumber)
    {
        if (AppVersionOrLog() is not { } appVersion)
        {
            return [];
        }
        var state = RemoteContentState.Current;
        if (pageNumber != 1 && state.searchedFirebaseElements is not null)
        {
            return FirebaseCacheManager.GetSearchedFirebaseElements(pageNumber, SearchPageSize);
        }
        var client = EngineLoop.Ambient?.Services.Find<IElementSearch>();
        var reply = client is null ? null : await client.SearchAsync(searchString ?? "");
        var garlands = FirebaseCategory.garlandCategoriesIds;
        var records = reply is null ? [] : reply.Hits.Select(hit => new FirebaseElement
        {
            id = hit.Id,
            collection_id = hit.CollectionId,
            recompense_id = hit.RecompenseId,
            category_id = hit.CategoryId,
            version = hit.Version,
            search_id = reply.SearchId,
            attributes = hit.Colour is { } colour
                ? new Attributes
                {
                    colorable_id = string.IsNullOrEmpty(colour.ColorableId) ? null : colour.ColorableId,
                    hex = string.IsNullOrEmpty(colour.Hex) ? null : colour.Hex,
                    wrapable = colour.Wrapable,
                }
                : null,
            type = garlands.Contains(hit.CategoryId) ? GARLAND_TYPE : null,
        }).ToList();
        FirebaseCacheManager.SaveSearchedFirebaseElements(Gate(records, appVersion));
        return FirebaseCacheManager.GetSearchedFirebaseElements(pageNumber, FirstSearchPageSize);
    }

    /// <summary>The records the app version shows, each put into the record map.</summary>
    private static List<FirebaseElement> Gate(IEnumerable<FirebaseElement?> page, float appVersion)
    {
        var result = new List<FirebaseElement>();
        foreach (var record in page)
        {
            if (record is not null && record.version <= appVersion)
            {
                AddOrUpdateElement(record);
                result.Add(record);
            }
        }
        return result;
    }
}
