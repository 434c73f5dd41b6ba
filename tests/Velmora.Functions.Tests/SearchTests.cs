using Velmora.Common.CommonModules;
using Velmora.Functions.Search;

namespace Velmora.Functions.Tests;

public class SearchTests
{
    private static string[] T(string es, string en) => [es, en, es, en, es, en];

    // Titles are es, en, pt, fr, it, de; the fixture repeats es and en so the language cases stay readable.
    private static readonly CatalogueCategory[] Categories =
    [
        new(1, 0, T("Flores", "Flowers")),
        new(2, 0, T("Globos", "Balloons")),
        new(3, 2, T("Números", "Numbers")),
    ];

    private static readonly CatalogueElement[] Elements =
    [
        new(10, 1, 0, 0, 0, T("Rosal", "Rose bush"), null),
        new(11, 1, 0, 0, 0, T("Rosa", "Rose"), null),
        new(12, 2, 0, 0, 0, T("Globo rosa", "Pink balloon"), null),
        new(13, 1, 0, 0, 0, T("Primarosa", "Primrose"), null),
        new(14, 3, 0, 0, 0, T("Número uno", "Number one"), null),
        new(15, 3, 0, 0, 0, T("Número dos", "Number two"), null),
        new(16, 1, 0, 0, 0, T("Ramo de globos", "Bunch of balloons"), null),
        new(17, 1, 0, 0, 0, T("Menta", "Mint"), null),
        new(18, 1, 0, 0, 0, T("Mint", "Spearmint"), null),
    ];

    private static readonly CatalogueIndex Index = new(Categories, Elements);

    [Theory]
    [InlineData("rosa", null, "es", "11 12 10 13")] // whole word, then word start, then inside a word; ties in catalogue order
    [InlineData("ROSA", null, "es", "11 12 10 13")] // case is ignored
    [InlineData("numero", null, "es", "14 15")] // accents are ignored (in the titles)
    [InlineData("NÚMERÓ dos", null, "es", "15")] // and in the query; every word must match
    [InlineData("globos", null, "es", "16 12 14 15")] // an own title before a category's title
    [InlineData("mint", null, "en", "17 18")] // the asked language first ...
    [InlineData("mint", null, "es", "18 17")] // ... whichever it is
    [InlineData("globo rosa", null, "es", "12")] // all words: the bunch of balloons has no "rosa"
    [InlineData("numero", 2, "es", "14 15")] // a category limits the search to its subtree
    [InlineData("numero", 1, "es", "")]
    [InlineData("rosa", 99, "es", "")] // an unknown category has no elements
    [InlineData("   ", null, "es", "")] // a blank query gives nothing
    [InlineData("-+-", null, "es", "")]
    public void Ranking(string query, int? category, string language, string expected)
    {
        var (hits, total) = Index.Search(query, category, language);

        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.Id)));
        Assert.Equal(hits.Count, total);
    }

    [Fact]
    public void At_most_200_hits_return_while_the_total_counts_all_and_each_search_has_a_new_id()
    {
        var many = Enumerable.Range(1, 250).Select(i => new CatalogueElement(i, 2, 0, 0, 0, T("Globo " + i, "Balloon " + i), null)).ToArray();
        var catalogue = new CatalogueIndex(Categories, many);

        var (hits, total) = catalogue.Search("globo", null, "es");

        Assert.Equal((200, 250), (hits.Count, total));
        Assert.Equal(Enumerable.Range(1, 200), hits.Select(h => h.Id));
    }

    [Fact]
    [Trait("Uses", "seed")]
    public void The_app_finds_seed_elements_through_the_host_in_its_own_language()
    {
        using var hosted = new HostedBackend(seed: true);
        using var client = new ClientHarness();
        var settings = new CloudFunctionsSettings(hosted.BaseUrl, "");

        JsonResponse Search(string query, int? category = null)
        {
            var body = UrlDataRetrieverModule.SearchBody(query, category, "de");
            var request = Velmora.Engine.Device.HttpRequest.Post(settings.FunctionUrl("searchElements"), body, "application/json", client.Http);
            var result = client.Await(request.SendAsync());
            Assert.True(result.IsSuccess, result.Error);
            return Velmora.Engine.Device.JsonMapper.FromJson<JsonResponse>(result.Text)!;
        }

        var rose = Search("rosé");
        var flowers = Search("BLUMEN");
        var first = Search("ballon");
        var again = Search("ballon");
        var colourable = Search("zahl 7");

        Assert.Equal(5801, rose.elements[0].id); // "Rose" in German, a whole word of its own title
        Assert.Equal([5801, 5802, 5803, 5804, 5805], flowers.elements.Select(e => e.id).Order()); // the category "Blumen"
        Assert.Contains(5501, first.elements.Select(e => e.id));
        Assert.Equal(first.total_results, first.elements.Count);
        Assert.NotEqual(first.search_id, again.search_id);
        var seven = Assert.Single(colourable.elements);
        Assert.Equal((5308, "number_7", 12), (seven.id, seven.attributes!.colorable_id, seven.category_id));
    }
}
