/*
 * Loads the category tree and the garlands tree from a real backend and checks what the selector's
 * questions return. GetAllCategories flattens both trees into one cached list that the later
 * questions read. If the tree document is missing, the questions fall back to querying the
 * categories collection. Read counts tell a cached answer from a fresh one, and setting
 * Application.Version moves the version gate during a test.
 */
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;

namespace Velmora.Tests.Remote;

/// <summary>The remote category tree: one shared load, the garlands tree as last root, the questions of the selector and the fallback queries.</summary>
public sealed class CategoryTreeTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A null version leaves the key out altogether, and "categories" is written only when there
    /// are children, so tests can cover absent fields as well as low or high values.
    /// </summary>
    private static Dictionary<string, object?> Node(int id, double? version, params Dictionary<string, object?>[] children)
    {
        var node = new Dictionary<string, object?> { ["id"] = id, ["title"] = new List<object?> { "es" + id, "en" + id } };
        if (version is { } v)
        {
            node["version"] = v;
        }
        if (children.Length > 0)
        {
            node["categories"] = children.Cast<object?>().ToList();
        }
        return node;
    }

    private void Tree(params Dictionary<string, object?>[] roots) =>
        world.Put(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument,
            new() { ["categories"] = roots.Cast<object?>().ToList(), ["trending_elements"] = new List<object?>() });

    /// <summary>
    /// Root 2 has the children 21 and 22, and 21 has the child 211. Only the root has a version.
    /// </summary>
    private void Garlands() =>
        world.Put(FirebaseCategory.GarlandsTreeCollection, FirebaseCategory.GarlandsTreeDocument, Node(2, 1.0, Node(21, null, Node(211, null)), Node(22, null)));

    private int TreeReads => world.Reads.ReadsOf(FirebaseCategory.TreeCollection + "/" + FirebaseCategory.TreeDocument);

    private int GarlandReads => world.Reads.ReadsOf(FirebaseCategory.GarlandsTreeCollection + "/" + FirebaseCategory.GarlandsTreeDocument);

    [Fact]
    public async Task Two_callers_share_one_load_and_the_garlands_tree_becomes_the_last_root_flattened_in_pre_order()
    {
        Tree(Node(10, 1.0, Node(11, null)), Node(3, 1.0));
        Garlands();

        // Both calls start before either is awaited, so the second finds the first one's load in
        // progress and must join it.
        var both = await Task.WhenAll(FirebaseCategory.GetAllCategories(), FirebaseCategory.GetAllCategories());
        await FirebaseCategory.GetSubCategories(10);

        Assert.Same(both[0], both[1]);
        // Still one read of each document after the third call, which was answered from the cache.
        Assert.Equal((1, 1), (TreeReads, GarlandReads));
        Assert.Equal([10, 11, 3, 2, 21, 211, 22], FirebaseCacheManager.allCategories!.Select(c => c.id));
        // Matches the ids above by position: 11 has parent 10, 211 has parent 21, and the roots
        // 10, 3 and 2 have parent 0.
        Assert.Equal([0, 10, 0, 0, 2, 21, 2], FirebaseCacheManager.allCategories!.Select(c => c.parent_category_id));
        Assert.Equal([2, 21, 211, 22], FirebaseCategory.garlandCategoriesIds);
        Assert.Equal(2, FirebaseCategory.GetCategoryFromCacheById(2)!.id);
        Assert.Null(FirebaseCategory.getAllCategoriesTask);
    }

    [Fact]
    public async Task Children_and_descendants_follow_the_version_gate_and_repeat_each_child_as_the_tree_pages_expect()
    {
        // P(30) has A(31) with the leaf A1(311), and the leaf B(32).
        Tree(Node(30, 2.15, Node(31, 0, Node(311, 0)), Node(32, 9.0)), Node(40, 2.2), Node(50, null));
        Garlands();

        // The order reads as the direct children 31 and 32, then the list of 31 (311, 311, 31),
        // then that of 32 (32), then 30 itself. The 32 stays in although its version 9.0 is above
        // the app's, while the call below leaves it out.
        Assert.Equal([31, 32, 311, 311, 31, 32, 30], await FirebaseCategory.GetSubCategories(30));
        Assert.Equal([31], (await FirebaseCategory.GetCategoriesByParentId(30)).Select(c => c.id));
        // Root 40 is gated out by version 2.2, and 50 passes without a version. The garlands root
        // 2 is not among these roots, though the next call includes it.
        Assert.Equal([30, 50], (await FirebaseCategory.GetCategoriesByParentId(0)).Select(c => c.id));
        // Here a root without "version" is left out, the garlands root is kept.
        Assert.Equal([30, 2, 0], await FirebaseCategory.GetSubCategories(0));
        Assert.Equal([40], await FirebaseCategory.GetSubCategories(40));

        // "2.20" becomes 2.201, just above the 2.2 of root 40, which now appears.
        Application.Version = "2.20";
        Assert.Equal([30, 40, 50], (await FirebaseCategory.GetCategoriesByParentId(0)).Select(c => c.id));
        Application.Version = "3";
        Assert.Empty(await FirebaseCategory.GetCategoriesByParentId(0));
        Assert.Empty(await FirebaseCategory.GetSubCategories(30));
    }

    [Theory]
    [InlineData("2.15", 2.151f)]
    [InlineData("2.15.3", 2.151f)]
    // A double in between would give the nearest float of 1.101 (1.10099995) and of 1.091 (1.09099996).
    [InlineData("1.10", 1.10100007f)]
    [InlineData("1.9", 1.09100008f)]
    [InlineData("2.0", 2.001f)]
    public void The_app_version_number_is_computed_step_by_step_in_single_precision(string text, float expected)
    {
        Assert.True(FirebaseCategory.TryParseAppVersion(text, out var version));
        // The second part counts hundredths and 0.001 is added: "2.15" gives 2.151 and "1.9" gives
        // 1.091, so 1.9 ranks below 1.10. A third part changes nothing. The comparison has no
        // tolerance, so a change in the arithmetic's precision fails here.
        Assert.Equal(expected, version);
        // Only bites for "2.15": a record marked 2.15 must pass the gate of app 2.15.
        Assert.True(2.15f <= version || text != "2.15");
    }

    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("a.b")]
    public void A_version_without_two_integer_parts_gives_no_number(string text)
    {
        Assert.False(FirebaseElement.TryParseAppVersion(text, out var version));
        Assert.Equal(0f, version);
    }

    [Fact]
    public async Task Without_the_tree_document_the_categories_collection_answers_and_each_call_reads_the_tree_again()
    {
        // Writes one flat category document; no test tree is written, which is what forces the
        // fallback.
        void Category(int id, int parent, int sort, double version = 1.0, int available = 1) =>
            world.Put(FirebaseCategory.CategoriesCollection, "category_" + id, new()
            {
                ["id"] = id, ["title"] = new List<object?> { "t" + id }, ["parent_category_id"] = parent,
                ["sort_menu"] = sort, ["available"] = available, ["version"] = version,
            });
        Category(51, 5, 1);
        Category(52, 5, 9);
        Category(53, 5, 5, version: 9.0);
        Category(54, 5, 7, available: 0);
        Category(511, 51, 0);
        Category(521, 52, 0);

        var children = await FirebaseCategory.GetCategoriesByParentId(5);
        var descendants = await FirebaseCategory.GetSubCategories(5);

        // Sorted by sort_menu from high to low, so 52 (9) precedes 51 (1). 53 falls to its version
        // and 54 to available = 0.
        Assert.Equal([52, 51], children.Select(c => c.id));
        Assert.Equal(9, FirebaseCategory.GetCategoryById(52)!.sort_menu);
        Assert.Equal(5, descendants[^1]);
        Assert.Equal([52, 51], descendants.Take(2));
        // Sorted before comparing, because the order among the grandchildren is not part of what
        // is checked.
        Assert.Equal([511, 521], descendants.Skip(2).Take(2).Order());
        Assert.Equal([77], await FirebaseCategory.GetSubCategories(77));
        // A lower bound: three calls each look for the tree at least once, since a missing
        // document is not remembered.
        Assert.True(TreeReads >= 3);
        Assert.Null(FirebaseCacheManager.allCategoriesDoc);
    }

    [Fact]
    public async Task A_failed_load_is_forgotten_and_the_next_call_loads_the_tree()
    {
        Tree(Node(10, 1.0));
        // The queued message makes the next read fail, here the first load of the tree.
        world.Reads.ReadFailures.Enqueue("Failed to get document because the client is offline.");

        await Assert.ThrowsAnyAsync<Exception>(FirebaseCategory.GetAllCategories);
        Assert.Null(FirebaseCategory.GetCategoryFromCacheById(10));
        // A failed task left in this field would hand the same failure to each later caller.
        Assert.Null(FirebaseCategory.getAllCategoriesTask);

        Assert.Equal(10, (await FirebaseCategory.GetCategoriesAndGetCategoryFromCacheById(10))!.id);
        // The garlands document was not written either, but its absence is only logged and the
        // main tree still loads.
        Assert.Contains("El documento 'allGarlandsDoc' no existe.", world.Log.Messages);
    }
}
