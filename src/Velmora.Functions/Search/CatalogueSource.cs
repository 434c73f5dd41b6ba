/*
 * Turns loosely typed backend documents into the flat category and element lists a CatalogueIndex
 * is constructed from. Build holds those lists as locals shared with its nested functions: Walk
 * records a category, hands its elements to AddElement, then descends into its children. The order
 * of visits matters, because it becomes the catalogue order that breaks ties in search ranking and
 * decides which of two duplicates wins.
 */
using Velmora.Cloud;

namespace Velmora.Functions.Search;

/// <summary>
/// Reads the backend's catalogue into a <see cref="CatalogueIndex"/>: the category trees ("allCategories",
/// "allGarlands"), each category's elements ("elementsInCategory", else the tree's "initial_elements"), then the
/// "garlands" documents, in that order. The index is built on first use and again after <see cref="Invalidate"/>.
/// </summary>
internal sealed class CatalogueSource
{
    private readonly BackendAdmin admin;
    private readonly Lock gate = new();
    private CatalogueIndex? index;

    public CatalogueSource(BackendAdmin admin)
    {
        this.admin = admin;
    }

    /// <summary>The current index.</summary>
    public CatalogueIndex Index
    {
        get
        {
            lock (gate)
            {
                // Built while the lock is held, so callers arriving together wait and share one
                // build.
                return index ??= Build();
            }
        }
    }

    /// <summary>Drops the index, so the next search reads the catalogue again (after a garland was added).</summary>
    public void Invalidate()
    {
        lock (gate)
        {
            // A search that already took the old index finishes on it.
            index = null;
        }
    }

    private CatalogueIndex Build()
    {
        var categories = new List<CatalogueCategory>();
        var elements = new List<CatalogueElement>();
        var seenCategories = new HashSet<int>();
        // Element id to its position in the list, so that a duplicate can find the entry to
        // complete.
        var seenElements = new Dictionary<int, int>();

        void AddElement(object? value)
        {
            if (value is not Dictionary<string, object?> fields || Int(fields, "id") is not { } id)
            {
                return;
            }
            var element = ToElement(id, fields);
            if (seenElements.TryGetValue(id, out var at))
            {
                // The same element listed twice keeps its first place; a later listing may only fill in missing titles.
                if (elements[at].Titles.Count == 0 && element.Titles.Count > 0)
                {
                    // The category and other fields stay those of the first listing: untitled in
                    // category 5, then titled in category 9, it stays in 5 and gains the titles.
                    elements[at] = elements[at] with { Titles = element.Titles };
                }
                return;
            }
            seenElements[id] = elements.Count;
            elements.Add(element);
        }

        void Walk(Dictionary<string, object?> node, int parent)
        {
            // Add both tests and records the id; a repeated category is skipped with its whole
            // subtree, which also ends a cycle.
            if (Int(node, "id") is not { } id || !seenCategories.Add(id))
            {
                return;
            }
            categories.Add(new CatalogueCategory(id, parent, Titles(node)));
            var listed = admin.GetDocument("elementsInCategory", "category_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The presence of the "elements" key decides: an empty list there means no elements,
            // without falling back.
            var items = listed is not null && listed.TryGetValue("elements", out var e) ? e : node.GetValueOrDefault("initial_elements");
            if (items is List<object?> list)
            {
                list.ForEach(AddElement);
            }
            if (node.GetValueOrDefault("categories") is List<object?> children)
            {
                foreach (var child in children.OfType<Dictionary<string, object?>>())
                {
                    Walk(child, id);
                }
            }
        }

        foreach (var docId in admin.DocumentIds("allCategories").Order(StringComparer.Ordinal))
        {
            if (admin.GetDocument("allCategories", docId)?.GetValueOrDefault("categories") is List<object?> roots)
            {
                foreach (var root in roots.OfType<Dictionary<string, object?>>())
                {
                    Walk(root, 0);
                }
            }
        }
        foreach (var docId in admin.DocumentIds("allGarlands").Order(StringComparer.Ordinal))
        {
            // Here the document itself is the root node, not a holder of a list of roots.
            if (admin.GetDocument("allGarlands", docId) is { } root)
            {
                Walk(root, 0);
            }
        }
        foreach (var docId in admin.DocumentIds("garlands").OrderBy(NumericOrder).ThenBy(d => d, StringComparer.Ordinal))
        {
            AddElement(admin.GetDocument("garlands", docId));
        }
        // Categories known only from the flat list still give their titles to the paths of their elements.
        foreach (var docId in admin.DocumentIds("categories"))
        {
            // Must follow the walks: an id recorded here earlier would make Walk skip that
            // category's elements and children.
            if (admin.GetDocument("categories", docId) is { } flat && Int(flat, "id") is { } id && seenCategories.Add(id))
            {
                categories.Add(new CatalogueCategory(id, Int(flat, "parent_category_id") ?? 0, Titles(flat)));
            }
        }
        return new CatalogueIndex(categories, elements);
    }

    /// <summary>
    /// Puts "9" before "10", which ordinal order would reverse; ids that are not plain digits go
    /// last.
    /// </summary>
    private static long NumericOrder(string id) => long.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue;

    /// <summary>
    /// The category comes from the element's own field, not from the node it was listed under.
    /// Without a string "colorable_id" there are no attributes.
    /// </summary>
    private static CatalogueElement ToElement(int id, Dictionary<string, object?> fields)
    {
        SearchHitAttributes? attributes = null;
        if (fields.GetValueOrDefault("attributes") is Dictionary<string, object?> a && a.GetValueOrDefault("colorable_id") is string colorable)
        {
            attributes = new SearchHitAttributes
            {
                colorable_id = colorable,
                hex = a.GetValueOrDefault("hex") as string ?? "",
                wrapable = a.GetValueOrDefault("wrapable") is true,
            };
        }
        return new CatalogueElement(id, Int(fields, "category_id") ?? 0, Int(fields, "collection_id") ?? 0, Int(fields, "recompense_id") ?? 0,
            Int(fields, "version") ?? 0, Titles(fields), attributes);
    }

    /// <summary>
    /// A non-string entry becomes "" instead of being dropped, since the position tells the
    /// language: in ["Sol", null, "Sol"] the third must stay third.
    /// </summary>
    private static IReadOnlyList<string> Titles(Dictionary<string, object?> fields) =>
        fields.GetValueOrDefault("title") is List<object?> list ? list.Select(t => t as string ?? "").ToArray() : [];

    /// <summary>
    /// Fractions are cut towards zero (12.9 gives 12); values beyond the int range, such as
    /// 3000000000, and other types give null.
    /// </summary>
    private static int? Int(Dictionary<string, object?> fields, string key) => fields.GetValueOrDefault(key) switch
    {
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        double d when !double.IsNaN(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        _ => null,
    };
}
