/*
 * Reads sections of one document through GetCreationCategoriesBySection and checks both the
 * conversion and the caching per section. The first test overwrites the document between calls, so
 * an unchanged answer proves that it came from the cache. The second shows that a missing document
 * or section gives an empty list that is not kept.
 */
using Velmora.DB.FirebaseModels;

namespace Velmora.Tests.Remote;

/// <summary>The inspiration sections of home, read once per section.</summary>
public sealed class CreationCategoryTests : IDisposable
{
    private readonly RemoteWorld world = new();

    public void Dispose() => world.Dispose();

    private const string Path = FirebaseCreationCategory.Collection + "/" + FirebaseCreationCategory.Document;

    private static Dictionary<string, object?> Category(int id, params object?[] creations) => new()
    {
        ["id"] = (long)id,
        ["title"] = new Dictionary<string, object?> { ["es"] = "Bodas", ["en"] = "Weddings" },
        ["creations"] = creations.ToList(),
    };

    /// <summary>
    /// Without a user the key is absent, which exercises the default user of a converted creation.
    /// </summary>
    private static Dictionary<string, object?> Creation(string id, bool withUser = true)
    {
        var map = new Dictionary<string, object?> { ["id"] = id };
        if (withUser)
        {
            map["user"] = new Dictionary<string, object?> { ["id"] = "u1", ["name"] = "Ana", ["social_url"] = "https://example.com/ana" };
        }
        return map;
    }

    [Fact]
    public async Task Sections_are_converted_once_a_single_map_being_one_category_and_a_bad_list_being_none()
    {
        // The home section is a bare map instead of a list, with a number between its two
        // creations. The top section is a list whose second entry is no map.
        world.Put(FirebaseCreationCategory.Collection, FirebaseCreationCategory.Document, new()
        {
            ["home_creations"] = Category(7, Creation("c1"), 5L, Creation("c2", withUser: false)),
            ["top_creation_categories"] = new List<object?> { Category(1), "x" },
        });

        var home = await FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.HOME_CREATIONS_KEY);
        var top = await FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.TOP_CREATIONS_CATEGORIES_KEY);
        // The home section is now empty and the top one is gone, so a fresh read could not return
        // the earlier sections.
        world.Put(FirebaseCreationCategory.Collection, FirebaseCreationCategory.Document, new() { ["home_creations"] = new List<object?>() });
        var again = await FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.HOME_CREATIONS_KEY);
        var topAgain = await FirebaseCreationCategory.GetCreationCategoriesBySection(FirebaseCreationCategory.TOP_CREATIONS_CATEGORIES_KEY);

        var category = Assert.Single(home!);
        Assert.Equal(7, category.id);
        // Titles come back as six texts: Spanish, then English, and blanks for the four languages
        // the map lacks.
        Assert.Equal(["Bodas", "Weddings", "", "", "", ""], category.title);
        Assert.Equal(["c1", "c2"], category.categoryCreations.Select(c => c.id));
        Assert.Equal(("u1", "Ana", "https://example.com/ana"), (category.categoryCreations[0].user.Id, category.categoryCreations[0].user.Name, category.categoryCreations[0].user.social_url));
        Assert.Equal(("", "", ""), (category.categoryCreations[1].user.Id, category.categoryCreations[1].user.Name, category.categoryCreations[1].user.social_url));
        Assert.Single(world.Log.Messages, "Se encontró una creación que no es un diccionario válido.");
        // One bad entry discards the whole section, including the valid category before it. Inside
        // a category, by contrast, a bad creation is only skipped.
        Assert.Null(top);
        Assert.Null(topAgain);
        Assert.Contains("creationCategory no es un diccionario válido.", world.Log.Messages);
        Assert.Same(home, again);
        // One read per section. The null of the top section is kept as well, otherwise topAgain
        // would have made it three.
        Assert.Equal(2, world.Reads.ReadsOf(Path));
    }

    [Fact]
    public async Task A_missing_document_or_section_is_not_kept_and_is_read_again()
    {
        Assert.Empty((await FirebaseCreationCategory.GetCreationCategoriesBySection("home_creations"))!);
        world.Put(FirebaseCreationCategory.Collection, FirebaseCreationCategory.Document, new() { ["other"] = 1L });
        Assert.Empty((await FirebaseCreationCategory.GetCreationCategoriesBySection("home_creations"))!);
        Assert.Empty((await FirebaseCreationCategory.GetCreationCategoriesBySection("home_creations"))!);

        // One read with no document and two without the section; none of the empty answers was
        // cached.
        Assert.Equal(3, world.Reads.ReadsOf(Path));
        // Only the two calls that found a document without the section log this message.
        Assert.Equal(2, world.Log.Messages.Count(m => m == "Categories key does not exist."));
    }
}
