using Velmora.DB.FirebaseModels;

namespace Velmora.Tests.Remote;

/// <summary>
/// The category tree the backend ships with: a category without sub-categories carries an empty list, so opening
/// it in the selector answers no tiles without the malformed-node error that a node lacking the list logs.
/// </summary>
public sealed class ShippedCategoryTreeTests : IDisposable
{
    private const string MissingChildrenError = "Parent category does not contain 'categories' key.";

    private readonly RemoteWorld world = new(seed: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public async Task Every_shipped_category_opens_without_the_malformed_node_error_and_a_leaf_has_no_children()
    {
        await FirebaseCategory.GetAllCategories();
        var all = FirebaseCacheManager.allCategories!;
        var parents = all.Select(c => c.parent_category_id).ToHashSet();
        var leaves = all.Where(c => !parents.Contains(c.id)).Select(c => c.id).ToList();

        foreach (var category in all)
        {
            await FirebaseCategory.GetCategoriesByParentId(category.id);
        }
        foreach (var leaf in leaves)
        {
            Assert.Empty(await FirebaseCategory.GetCategoriesByParentId(leaf));
        }

        // The backdrops (4) and their metallic curtains (5), plain backdrops (8) and customisable backdrops (61).
        Assert.Equal([5, 8, 61], (await FirebaseCategory.GetCategoriesByParentId(4)).Select(c => c.id));
        Assert.Contains(FirebaseCategory.METALLIC_COURTAINS_CATEGORY, leaves);
        Assert.DoesNotContain(MissingChildrenError, world.Log.Messages);
    }

    [Fact]
    public async Task A_node_lacking_its_children_list_still_answers_empty_and_logs_the_error()
    {
        world.Put(FirebaseCategory.TreeCollection, FirebaseCategory.TreeDocument, new()
        {
            ["categories"] = new List<object?>
            {
                new Dictionary<string, object?> { ["id"] = 70, ["version"] = 0.0, ["categories"] = new List<object?>() },
                new Dictionary<string, object?> { ["id"] = 71, ["version"] = 0.0 },
            },
            ["trending_elements"] = new List<object?>(),
        });

        Assert.Empty(await FirebaseCategory.GetCategoriesByParentId(70));
        Assert.DoesNotContain(MissingChildrenError, world.Log.Messages);
        Assert.Empty(await FirebaseCategory.GetCategoriesByParentId(71));
        Assert.Single(world.Log.Messages, m => m == MissingChildrenError);
    }
}
