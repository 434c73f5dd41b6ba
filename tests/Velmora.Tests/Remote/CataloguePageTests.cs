/*
 * Drives the paging calls of FirebaseElement against category trees, complete element lists and a
 * loopback search server. A test first writes its documents, then awaits GetAllCategories, because
 * pages are served from the loaded tree, and only then asks for pages. Category pages use up the
 * initial elements held in the tree before they query the complete lists, and the Queries count
 * shows when that happens. Trending and search pages slice lists that are already in memory. The
 * static caches are shared between calls, so the order of calls within a test matters.
 */
using System.Text;
using Velmora.Common.CommonModules;
using Velmora.DB.FirebaseModels;
using Velmora.DB.Models;
using Velmora.Engine.Runtime;
using Velmora.Tests.Device.Shared;

namespace Velmora.Tests.Remote;

/// <summary>The category, trending and search pages of the catalogue selector over a fixture tree in a real backend.</summary>
public sealed class CataloguePageTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Version 0 passes the app version gate, so a record is shown unless a test gives it a higher
    /// version.
    /// </summary>
    private static Dictionary<string, object?> Map(int id, double version = 0, int category = 0) =>
        new() { ["id"] = id, ["version"] = version, ["category_id"] = category };

    private static List<object?> Maps(IEnumerable<int> ids) => ids.Select(id => (object?)Map(id)).ToList();

    private static Dictionary<string, object?> Node(int id, IEnumerable<int> initial, params Dictionary<string, object?>[] children) => new()
    {
        ["id"] = id,
        ["title"] = new List<object?> { "C" + id, "C" + id },
        ["version"] = 1.0,
        ["initial_elements"] = Maps(initial),
        ["categories"] = children.Cast<object?>().ToList(),
    };

    /// <summary>
    /// For tests that do not look at trending: the list is filled with three ids that no category
    /// here uses.
    /// </summary>
    private void Tree(params Dictionary<string, object?>[] roots) => Tree(roots, Maps([7001, 7002, 7003]));

    private void Tree(Dictionary<string, object?>[] roots, List<object?> trending) =>
        world.Put(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument, new() { ["categories"] = roots.Cast<object?>().ToList(), ["trending_elements"] = trending });

    /// <summary>
    /// Writes the list that is queried once the initial elements run out. Without this call a
    /// category has only its initial elements.
    /// </summary>
    private void Complete(int category, IEnumerable<int> ids) =>
        world.Put(FirebaseElement.ElementsInCategoryCollection, "category_" + category, new() { ["category_id"] = category, ["elements"] = Maps(ids) });

    private static List<int> Ids(List<FirebaseElement> page) => page.Select(e => e.id).ToList();

    /// <summary>
    /// Counts queries of the complete lists alone; loading the trees does not add to it.
    /// </summary>
    private int Queries => world.Reads.QueriesOf(FirebaseElement.ElementsInCategoryCollection);

    [Fact]
    public async Task A_category_pages_through_its_initial_elements_then_merges_the_complete_list_once()
    {
        // With pages of 32, these 37 fill page 1 and leave 5 for page 2, which therefore needs the
        // complete list.
        var initial = Enumerable.Range(1001, 37).ToList();
        Tree(Node(10, initial));
        // Repeats the 37 initial ids and adds 1038 to 1077. Merged without duplicates that makes
        // 77 records, or pages of 32, 32 and 13.
        Complete(10, initial.Concat(Enumerable.Range(1038, 40)));
        await FirebaseCategory.GetAllCategories();

        var page1 = await FirebaseElement.GetElementsByCategoriesIds([10], 1, 32);
        Assert.Equal(initial.Take(32), Ids(page1));
        Assert.Equal(0, Queries);

        var page2 = await FirebaseElement.GetElementsByCategoriesIds([10], 2, 32);
        Assert.Equal(1, Queries);
        // The 5 remaining initial records, 1033 to 1037, come first, followed by 27 merged ones up
        // to 1064.
        Assert.Equal(Enumerable.Range(1033, 32), Ids(page2));

        var page3 = await FirebaseElement.GetElementsByCategoriesIds([10], 3, 32);
        Assert.Equal(1, Queries);
        Assert.Equal(Enumerable.Range(1065, 13), Ids(page3));
        // Lookup by id returns the very instance the page holds, so merged records are registered
        // as well.
        Assert.Same(page3[0], FirebaseElement.GetElementById(1065));

        // A new browse starts over from the initial elements and merges again.
        Assert.Equal(initial.Take(32), Ids(await FirebaseElement.GetElementsByCategoriesIds([10], 1, 32)));
        await FirebaseElement.GetElementsByCategoriesIds([10], 2, 32);
        Assert.Equal(2, Queries);
    }

    [Theory]
    // The complete list leaves out two initial records: they stay ahead of the merged ones.
    [InlineData(new[] { 3001, 3004, 3005 }, new[] { 3001, 3002, 3003, 3004, 3005 }, 1)]
    // No complete list at all: the initial records are not lost, and each page past them asks again, since nothing was merged.
    [InlineData(null, new[] { 3001, 3002, 3003 }, 5)]
    public async Task Initial_records_the_complete_lists_leave_out_are_kept(int[]? complete, int[] browse, int queries)
    {
        Tree(Node(12, [3001, 3002, 3003]));
        if (complete is not null)
        {
            Complete(12, complete);
        }
        await FirebaseCategory.GetAllCategories();

        // Eight pages of one record go well past the end. With a complete list, page 4 queries and
        // merges, and pages 5 to 8 do not ask again. Without one, pages 4 to 8 each ask, which
        // gives the 5 queries.
        var seen = new List<int>();
        for (var page = 1; page <= 8; page++)
        {
            seen.AddRange(Ids(await FirebaseElement.GetElementsByCategoriesIds([12], page, 1)));
        }

        Assert.Equal(browse, seen);
        Assert.Equal(queries, Queries);
    }

    [Fact]
    public async Task Background_pages_start_with_the_users_backgrounds_and_hold_four_more_remote_records()
    {
        Tree(Node(3, Enumerable.Range(5001, 50)));
        await FirebaseCategory.GetAllCategories();
        world.Database.Group(Group.MY_BACKGROUNDS_GROUP);
        // A local background of the user, not a remote record; it has to lead the first page.
        var mine = world.Database.Element(Group.MY_BACKGROUNDS_GROUP, 3, e => e.sort_menu = 5);

        var page1 = await FirebaseElement.GetElementsByCategoriesIds([3], 1, 32);
        var page2 = await FirebaseElement.GetElementsByCategoriesIds([3], 2, 32);

        Assert.Equal(mine.id, page1[0].id);
        Assert.Equal(Group.MY_BACKGROUNDS_GROUP, page1[0].category_id);
        // Page 1 holds 37 entries: the user's one background, then 32 + 4 = 36 remote records.
        // Page 2 has to continue at 5037, so the four extra records are neither repeated nor
        // skipped, and 50 - 36 = 14 are left.
        Assert.Equal(Enumerable.Range(5001, 36), Ids(page1).Skip(1));
        Assert.Equal(Enumerable.Range(5037, 14), Ids(page2));
        // The user's own element appears on the page but is not entered in the lookup of remote
        // elements.
        Assert.Null(FirebaseElement.GetElementById(mine.id));
    }

    [Fact]
    public async Task A_garland_category_never_queries_the_complete_lists()
    {
        // The garlands document is itself the root node, unlike the main tree, which keeps its
        // roots in a "categories" list.
        world.Put(FirebaseCategory.GarlandsTreeCollection, FirebaseCategory.GarlandsTreeDocument, Node(2, [6001], Node(21, [6101, 6102])));
        Tree(Node(10, [1001]));
        await FirebaseCategory.GetAllCategories();

        var ids = await FirebaseCategory.GetSubCategories(2);
        // Page size 2 cuts across categories: 6001 of the root and 6101 of its child fill page 1,
        // and page 2 gets 6102. Page 2 is one short, yet no query may follow.
        var page1 = await FirebaseElement.GetElementsByCategoriesIds(ids, 1, 2);
        var page2 = await FirebaseElement.GetElementsByCategoriesIds(ids, 2, 2);

        Assert.Equal([6001, 6101], Ids(page1));
        Assert.Equal([6102], Ids(page2));
        Assert.Equal(0, Queries);
    }

    [Fact]
    public async Task Records_above_the_app_version_are_neither_shown_nor_kept_and_an_unreadable_version_gives_empty_pages()
    {
        // Of the versions 2.15, 9.0 and 2.151, only 9.0 lies above the app's own number, so 8002
        // alone is dropped.
        Tree([Node(10, [])], [Map(8001, 2.15, 10), Map(8002, 9.0, 10), Map(8003, 2.151, 10)]);
        await FirebaseCategory.GetAllCategories();

        Assert.Equal([8001, 8003], Ids(await FirebaseElement.GetTrendingElements(1, 10)));
        Assert.Null(FirebaseElement.GetElementById(8002));

        // "3" has no second part and cannot be parsed. The gate then lets nothing through, even
        // records that were shown a moment ago.
        Application.Version = "3";
        Assert.Empty(await FirebaseElement.GetTrendingElements(1, 10));
        Assert.Empty(await FirebaseElement.GetElementsByCategoriesIds([10], 1, 10));
        Assert.Contains(FirebaseElement.VersionParseError, world.Log.Messages);
    }

    [Fact]
    public async Task Trending_pages_read_a_copy_so_category_browses_never_change_the_trending_list()
    {
        Tree([Node(10, [1001])], Maps([7001, 7002, 7003]));
        Complete(10, [1001, 1002]);
        await FirebaseCategory.GetAllCategories();

        var first = Ids(await FirebaseElement.GetTrendingElements(1, 2));
        await FirebaseElement.GetElementsByCategoriesIds([10], 1, 1);
        // Page 2 exhausts the single initial element and forces the merge of the complete list,
        // the step that could alter a shared list.
        await FirebaseElement.GetElementsByCategoriesIds([10], 2, 1);

        Assert.Equal(first, Ids(await FirebaseElement.GetTrendingElements(1, 2)));
        Assert.Equal([7003], Ids(await FirebaseElement.GetTrendingElements(2, 2)));
        // Still the three fixture records: neither paging nor the merge added or removed any.
        Assert.Equal(3, FirebaseCacheManager.trendingFirebaseElements!.Count);
    }

    [Fact]
    public async Task Search_pages_hold_36_then_8_hits_of_the_last_fresh_search_from_the_search_client()
    {
        // Fifty hits, 9001 to 9050, three of them special: the first is in garland category 21,
        // the second carries attributes, and the last has version 9, above the app's.
        var hits = string.Join(",", Enumerable.Range(1, 50).Select(i =>
            $"{{\"id\":{9000 + i},\"collection_id\":0,\"recompense_id\":0,\"version\":{(i == 50 ? 9 : 0)},\"category_id\":{(i == 1 ? 21 : 10)}," +
            (i == 2 ? "\"attributes\":{\"colorable_id\":\"c1\",\"hex\":\"\",\"wrapable\":true}}" : "\"attributes\":null}")));
        using var server = new LoopbackHttpServer(_ => LoopbackHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes($"{{\"search_id\":77,\"elements\":[{hits}]}}"), "application/json"));
        UrlDataRetrieverModule.Settings = new CloudFunctionsSettings(server.Url + "functions/", "");
        LoopServices.Ambient("test").Set<IElementSearch>(new UrlElementSearch());
        // Category 21 must be in the garlands tree, since that is what gives the first hit its
        // garland type.
        world.Put(FirebaseCategory.GarlandsTreeCollection, FirebaseCategory.GarlandsTreeDocument, Node(2, [], Node(21, [])));
        Tree(Node(10, []));
        await FirebaseCategory.GetAllCategories();

        var page1 = await FirebaseElement.GetElementsBySearch("flores", 1);
        var pages = new List<List<FirebaseElement>> { page1 };
        for (var page = 2; page <= 4; page++)
        {
            // Later pages slice the hits kept from page 1, so the text passed here has no effect
            // and the server sees a single request.
            pages.Add(await FirebaseElement.GetElementsBySearch("ignored", page));
        }

        Assert.Single(server.Received);
        // The version gate leaves 49 of the 50 hits: 36 on page 1, 8 on page 2, the last 5 on page
        // 3, and none on page 4.
        Assert.Equal(Enumerable.Range(9001, 36), Ids(pages[0]));
        Assert.Equal(Enumerable.Range(9037, 8), Ids(pages[1]));
        Assert.Equal(Enumerable.Range(9045, 5), Ids(pages[2]));
        Assert.Empty(pages[3]);
        Assert.Equal(FirebaseElement.GARLAND_TYPE, page1[0].type);
        Assert.Null(page1[1].type);
        Assert.Equal(77, page1[0].search_id);
        Assert.Equal(("c1", (string?)null, true), (page1[1].attributes!.colorable_id, page1[1].attributes!.hex, page1[1].attributes!.wrapable));
        Assert.Null(page1[2].attributes);
        Assert.Null(FirebaseElement.GetElementById(9050));
    }
}
