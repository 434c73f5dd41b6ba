/*
 * Builds a temporary embedded backend holding one category's element list and two category trees,
 * then times the app's catalogue calls against plain work on the same data. Setup writes the
 * documents and also keeps the tree as a map in memory, which the plain walk reads without
 * touching the backend. The two catalogue benchmarks treat remembered state differently: the page
 * benchmark reuses a loaded tree, while the tree benchmark replaces the remembered content before
 * each load.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Velmora.Cloud;
using Velmora.Cloud.Documents;
using Velmora.DB.FirebaseModels;
using Velmora.Engine.Runtime;

namespace Velmora.Bench;

/// <summary>
/// The remote catalogue over the embedded backend: a category page whose merge brings in 1,000 remote
/// records (page 1 from memory, then the page that queries and merges), against a bare query of the same
/// documents; and loading a tree of 2,000 categories (two document reads, the garlands tree merged in,
/// flattened with its initial elements), against a plain walk over the same tree map.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RemoteCatalogueBench
{
    private const int Category = 900;
    private const int InitialCount = 32;
    private const int MergedCount = 1_000;

    private string folder = "";
    private HeadlessHost host = null!;
    private EmbeddedBackend backend = null!;
    private Dictionary<string, object?> treeMap = [];

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each run its own folder, so no documents from an earlier run are found
        // and Cleanup can delete it whole.
        folder = Path.Combine(Path.GetTempPath(), "velmora-remote-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost();
        Application.Version = "2.15";
        // Posted actions run at once on the calling thread, because no benchmark here steps the
        // host to drain a queue.
        backend = EmbeddedBackend.Open(new CloudSettings { DataFolder = folder, LoadSeed = false, PostToMainThread = action => action() });
        AppState.Current.Firestore = backend.DocumentDatabase;

        var initial = Enumerable.Range(1, InitialCount).Select(Element).ToList();
        // Ids 1 to 1,032, of which the first 32 are also the initial elements; the merge therefore
        // has 1,000 records that the tree does not already list for this category.
        var complete = Enumerable.Range(1, InitialCount + MergedCount).Select(Element).ToList();
        backend.Admin.SetDocument(FirebaseElement.ElementsInCategoryCollection, "category_" + Category, new Dictionary<string, object?> { ["category_id"] = Category, ["elements"] = complete });

        var nextId = 1000;
        // ToList matters: it fixes the nodes and their ids, so the edits to the first root below
        // reach the stored document. Each root holds 1 + 10 + 10 × 9 = 101 categories, so 19 roots
        // make 1,919.
        var roots = Enumerable.Range(0, 19).Select(_ => Node(ref nextId, 10, 9)).Cast<object?>().ToList();
        var first = (Dictionary<string, object?>)roots[0]!;
        // Replaces the generated id 1000 with 900, which lies below the generated range and so
        // cannot clash with it. This must happen before the tree is stored.
        first["id"] = Category;
        first["initial_elements"] = initial;
        // Adds 1 + 8 + 8 × 9 = 81 categories, bringing the total to 2,000.
        var garlands = Node(ref nextId, 8, 9);
        garlands["id"] = FirebaseCategory.GARLANDS_CATEGORY;
        backend.Admin.SetDocument(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument,
            new Dictionary<string, object?> { ["categories"] = roots, ["trending_elements"] = initial });
        backend.Admin.SetDocument(FirebaseCategory.GarlandsTreeCollection, FirebaseCategory.GarlandsTreeDocument, garlands);
        // Copies the list but shares its nodes, adding the garlands root only here, since the
        // backend stores that tree as a separate document.
        treeMap = new Dictionary<string, object?> { ["categories"] = new List<object?>(roots) { garlands } };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        backend.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private static object? Element(int id) => new Dictionary<string, object?> { ["id"] = id, ["version"] = 1.0, ["category_id"] = Category };

    private static Dictionary<string, object?> Node(ref int nextId, int children, int grandchildren)
    {
        var node = new Dictionary<string, object?> { ["id"] = nextId++, ["version"] = 1.0, ["title"] = new List<object?> { "es", "en" } };
        var level = new List<object?>();
        for (var c = 0; c < children; c++)
        {
            var child = new Dictionary<string, object?> { ["id"] = nextId++, ["title"] = new List<object?> { "es", "en" } };
            var leaves = new List<object?>();
            for (var g = 0; g < grandchildren; g++)
            {
                // nextId has already advanced when the elements are made: leaf 1002 gets elements
                // 1003 and 101003.
                leaves.Add(new Dictionary<string, object?> { ["id"] = nextId++, ["initial_elements"] = new List<object?> { Element(nextId), Element(nextId + 100_000) } });
            }
            child["categories"] = leaves;
            level.Add(child);
        }
        node["categories"] = level;
        return node;
    }

    /// <summary>A fresh memory of remote content, as at launch.</summary>
    private static void FreshState() => EngineLoop.Ambient!.Services.Set(new RemoteContentState());

    [Benchmark(Baseline = true), BenchmarkCategory("Category page merge")]
    public async Task<int> BareQueryOfTheCompleteLists()
    {
        var snapshot = await backend.DocumentDatabase.Collection(FirebaseElement.ElementsInCategoryCollection).WhereIn("category_id", new[] { Category }).GetSnapshotAsync();
        // Just one stored document matches, so the sum is its 1,032 elements. The cast relies on
        // the lists being List<object?>.
        return snapshot.Documents.Sum(d => ((List<object?>)d.ToDictionary()!["elements"]!).Count);
    }

    [Benchmark, BenchmarkCategory("Category page merge")]
    public async Task<int> CategoryPageThatMergesOneThousandRecords()
    {
        // The tree stays loaded from the first call, as in a run; page 1 starts a new browse each time.
        await FirebaseCategory.GetAllCategories();
        await FirebaseElement.GetElementsByCategoriesIds([Category], 1, 32);
        // Page 2 must follow page 1, which starts the browse that this call continues and merges
        // into.
        var page = await FirebaseElement.GetElementsByCategoriesIds([Category], 2, 32);
        return page.Count + FirebaseCacheManager.tempFirebaseElements!.Count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Tree load")]
    public int PlainWalkOverTheTreeMap()
    {
        var count = 0;
        var pending = new Stack<List<object?>>();
        pending.Push((List<object?>)treeMap["categories"]!);
        while (pending.Count > 0)
        {
            // Pushing changes the stack, not the list being enumerated. Leaves have no
            // "categories" entry, so the walk ends there, with a count of 2,000.
            foreach (var entry in pending.Pop())
            {
                if (entry is Dictionary<string, object?> node)
                {
                    count++;
                    if (node.TryGetValue("categories", out var children) && children is List<object?> list)
                    {
                        pending.Push(list);
                    }
                }
            }
        }
        return count;
    }

    [Benchmark, BenchmarkCategory("Tree load")]
    public async Task<int> LoadTreeOfTwoThousandCategories()
    {
        // Without this the tree would still be loaded from the previous call and nothing would be
        // read. The replacement is part of the measured time.
        FreshState();
        await FirebaseCategory.GetAllCategories();
        return FirebaseCacheManager.allCategories!.Count;
    }
}
