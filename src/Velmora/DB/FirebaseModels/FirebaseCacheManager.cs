/*
 * Gives static access to remote catalogue data that lives in the running loop's state object; the
 * class has no field of its own. FirebaseCategory loads the tree and hands it to
 * SaveAllCategories, which derives the flattened categories and two element lists from that one
 * document. FirebaseCategory also takes a null tree or a null node list here as the sign that it
 * still has to load. The paged getters cut new lists out of the source saved last, so the matching
 * save must run first or the page comes back empty.
 */
using Velmora.Engine.Device;

namespace Velmora.DB.FirebaseModels;

/// <summary>
/// The running app's memory of remote data: read from the backend at most once per run and kept until the
/// app ends. Every name reads the <see cref="RemoteContentState"/> of the running loop.
/// </summary>
public static class FirebaseCacheManager
{
    /// <summary>
    /// Used where a state must exist, chiefly by the saves. The nullable getters go through Find
    /// instead, which can give none, and then they answer null rather than fail.
    /// </summary>
    private static RemoteContentState State => RemoteContentState.Current;

    public static Dictionary<string, object?>? allCategoriesDoc => RemoteContentState.Find()?.allCategoriesDoc;

    public static FirebaseSearchbarConfig? firebaseSearchbarConfig => RemoteContentState.Find()?.firebaseSearchbarConfig;

    public static FirebaseRealismAIConfig? firebaseRealismAIConfig => RemoteContentState.Find()?.firebaseRealismAIConfig;

    public static FirebaseSeasonBannerElements? firebaseSeasonBanner => RemoteContentState.Find()?.firebaseSeasonBanner;

    public static FirebaseHomeNotificationModal? firebaseHomeNotification => RemoteContentState.Find()?.firebaseHomeNotification;

    public static Dictionary<string, List<FirebaseCreationCategory>?>? allCreationCategories => RemoteContentState.Find()?.allCreationCategories;

    public static List<object?>? allCategoriesCache => RemoteContentState.Find()?.allCategoriesCache;

    public static List<FirebaseCategory>? allCategories => RemoteContentState.Find()?.allCategories;

    public static List<FirebaseElement>? allInitialCategoryFirebaseElements => RemoteContentState.Find()?.allInitialCategoryFirebaseElements;

    public static List<FirebaseElement>? trendingFirebaseElements => RemoteContentState.Find()?.trendingFirebaseElements;

    public static List<FirebaseElement>? tempFirebaseElements => RemoteContentState.Find()?.tempFirebaseElements;

    public static List<FirebaseElement>? searchedFirebaseElements => RemoteContentState.Find()?.searchedFirebaseElements;

    public static List<FirebaseColorPalette>? cachedFirebaseColorPalettes => RemoteContentState.Find()?.cachedFirebaseColorPalettes;

    public static HashSet<int>? shownElementsIds => RemoteContentState.Find()?.shownElementsIds;

    /// <summary>
    /// Reads as false when there is no state, so callers need no null check.
    /// </summary>
    public static bool elementsPerCategoriesAreLoaded => RemoteContentState.Find()?.elementsPerCategoriesAreLoaded ?? false;

    /// <summary>
    /// Goes through State, so unlike its neighbours it is not nullable; the dictionary is the live
    /// one, and changes made to it change the cache.
    /// </summary>
    public static Dictionary<string, FirebaseElement> cachedGarlandFirebaseElements => State.cachedGarlandFirebaseElements;

    // ---- The tree ------------------------------------------------------------------------------

    /// <summary>Keeps the category tree document, its flattened records and its initial and trending elements.</summary>
    public static void SaveAllCategories(Dictionary<string, object?> document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var state = State;
        state.allCategoriesDoc = document;
        // Becomes null when the key is missing or its value is not a list; the flattening and the
        // walk below treat null as an empty tree.
        state.allCategoriesCache = document.GetValueOrDefault("categories") as List<object?>;
        // The roots get parent id 0. The flattening also adds the garland category ids it meets to
        // the same state, so this call does more than return records.
        state.allCategories = FirebaseCategory.ConvertNestedCategories(state.allCategoriesCache, 0);
        // The key itself is required, but a present value that is not a list merely leaves the
        // trending elements empty.
        if (!document.TryGetValue("trending_elements", out var trending))
        {
            throw new KeyNotFoundException("The category tree has no \"trending_elements\".");
        }
        // New lists rather than cleared ones, so a list that a caller obtained earlier keeps its
        // contents.
        state.allInitialCategoryFirebaseElements = [];
        state.trendingFirebaseElements = [];
        PopulateTrendingElements(trending as List<object?>, state.trendingFirebaseElements);
        PopulateInitialElements(state.allCategoriesCache, state.allInitialCategoryFirebaseElements);
    }

    /// <summary>
    /// Appends the converted trending entries in order. An entry that is not a map is skipped
    /// silently; one whose conversion fails with a format, overflow or cast error is logged and
    /// skipped, so the rest still load. Other exceptions reach the caller.
    /// </summary>
    public static void PopulateTrendingElements(List<object?>? trending, List<FirebaseElement> into)
    {
        foreach (var entry in trending ?? [])
        {
            if (entry is not Dictionary<string, object?> map)
            {
                continue;
            }
            try
            {
                into.Add(FirebaseElement.ConvertToFirebaseElement(map));
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                Log.Error("Error al procesar el elemento: " + e.Message + "\n" + e.StackTrace);
            }
        }
    }

    /// <summary>The initial elements of every node, depth first, parents before children, each in its node's category.</summary>
    public static void PopulateInitialElements(List<object?>? nodes, List<FirebaseElement> into)
    {
        // An explicit stack keeps a deep tree from exhausting the call stack.
        var pending = new Stack<IEnumerator<object?>>();
        // Pushing boxes the list's struct enumerator as an interface, so Peek returns the same
        // object each time and MoveNext advances it in place. A stack of the struct type would
        // hand out copies and never progress.
        pending.Push((nodes ?? []).GetEnumerator());
        while (pending.Count > 0)
        {
            // The level stays on the stack while its children are walked, so it resumes where it
            // stopped. For roots A (children B and C) and D, the elements are added in the order
            // A, B, C, D.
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
            var id = RemoteValues.IntOf(node, "id");
            if (node.GetValueOrDefault("initial_elements") is List<object?> initial)
            {
                foreach (var entry in initial.OfType<Dictionary<string, object?>>())
                {
                    // The node's id is passed in as the category. Conversion errors are not caught
                    // here, so one ends the walk.
                    into.Add(FirebaseElement.FromMap(entry, id));
                }
            }
            if (node.GetValueOrDefault("categories") is List<object?> children)
            {
                // Pushed only after the node's own elements were added, which keeps parents ahead
                // of their children.
                pending.Push(children.GetEnumerator());
            }
        }
    }

    // ---- Inspiration sections ------------------------------------------------------------------

    /// <summary>Converts one home section of the inspiration document and keeps it under its key.</summary>
    public static void SaveCreationCategoriesBySectionKey(IReadOnlyDictionary<string, object?> sections, string sectionKey)
    {
        var state = State;
        state.allCreationCategories ??= [];
        // An unknown key gets an empty list before anything is read, so the key exists even if the
        // lookup or conversion below throws; a section kept earlier stays until a new conversion
        // succeeds.
        if (!state.allCreationCategories.ContainsKey(sectionKey))
        {
            state.allCreationCategories[sectionKey] = [];
        }
        var value = sections[sectionKey];
        // A section may be one category instead of a list; the "creations" key marks that form,
        // and it is wrapped in a list of one. A map without that key, or a null value, ends in the
        // cast error below.
        if (value is Dictionary<string, object?> single && single.ContainsKey("creations"))
        {
            state.allCreationCategories[sectionKey] = [FirebaseCreationCategory.ConvertToFirebaseCreationCategory(single)];
            return;
        }
        var list = value as List<object?> ?? throw new InvalidCastException("The section \"" + sectionKey + "\" is neither a list nor a category.");
        state.allCreationCategories[sectionKey] = FirebaseCreationCategory.ConvertToFirebaseCreationCategories(list);
    }

    // ---- Configuration records and palettes ----------------------------------------------------

    public static void SaveSeasonBanner(FirebaseSeasonBannerElements record) => State.firebaseSeasonBanner = record;

    public static void SaveFirebaseSearchbarConfig(FirebaseSearchbarConfig record) => State.firebaseSearchbarConfig = record;

    public static void SaveFirebaseRealismAIConfig(FirebaseRealismAIConfig record) => State.firebaseRealismAIConfig = record;

    public static void SaveHomeNotification(FirebaseHomeNotificationModal record) => State.firebaseHomeNotification = record;

    /// <summary>Keeps the very list given (no copy).</summary>
    public static void SaveFirebaseColorPalettes(List<FirebaseColorPalette> palettes) => State.cachedFirebaseColorPalettes = palettes;

    // ---- Page sources --------------------------------------------------------------------------

    /// <summary>Makes the very list given the page source of the current browse.</summary>
    public static void SaveTempFirebaseElements(List<FirebaseElement> records) => State.tempFirebaseElements = records;

    /// <summary>Keeps the very list given as the hits of the last search.</summary>
    public static void SaveSearchedFirebaseElements(List<FirebaseElement> records) => State.searchedFirebaseElements = records;

    /// <summary>A new list: page <paramref name="page"/> (from 1) of the page source.</summary>
    public static List<FirebaseElement?> GetTempFirebaseElements(int page, int items_per_page) =>
        Slice(State.tempFirebaseElements, (long)items_per_page * (page - 1), items_per_page);

    /// <summary>A new list: page 1 is the first hits; page p from 2 skips 36 + (p − 2) × size hits.</summary>
    public static List<FirebaseElement> GetSearchedFirebaseElements(int page, int items_per_page)
    {
        // Page 3 with 20 per page skips 36 + 1 × 20 = 56 hits. The page length is items_per_page
        // on page 1 too, so page 2 follows on without a gap only if page 1 was asked for with the
        // first page's size. The long arithmetic keeps a large page number from overflowing.
        var skip = page <= 1 ? 0 : FirebaseElement.FirstSearchPageSize + (long)(page - 2) * items_per_page;
        return Slice(State.searchedFirebaseElements, skip, items_per_page).OfType<FirebaseElement>().ToList();
    }

    /// <summary>
    /// Copies the list but not the records, which stay shared with the source.
    /// </summary>
    private static List<FirebaseElement?> Slice(List<FirebaseElement>? source, long skip, int take)
    {
        // Checked while skip is still a long; past this point it is below Count, so the cast to
        // int cannot overflow.
        if (source is null || take <= 0 || skip >= source.Count)
        {
            return [];
        }
        // A page number below 1 gives a negative skip, which is raised to 0 and so answers like
        // page 1.
        var start = (int)Math.Max(0, skip);
        // The last page may be short: 45 records with skip 40 and take 20 give 5.
        return source.GetRange(start, Math.Min(take, source.Count - start)).Cast<FirebaseElement?>().ToList();
    }

    // ---- Garlands ------------------------------------------------------------------------------

    public static FirebaseElement? GetCachedGarlandFirebaseElement(string? id) =>
        string.IsNullOrEmpty(id) ? null : RemoteContentState.Find()?.cachedGarlandFirebaseElements.GetValueOrDefault(id);

    /// <summary>
    /// A missing id or record is ignored without an error, and saving under a known id replaces the
    /// earlier record.
    /// </summary>
    public static void SaveGarlandFirebaseElementInCache(string? id, FirebaseElement? record)
    {
        if (!string.IsNullOrEmpty(id) && record is not null)
        {
            State.cachedGarlandFirebaseElements[id] = record;
        }
    }
}
