using Velmora.Common.CataloguePictures;

namespace Velmora.Tests.CataloguePictures;

public sealed class CatalogueMappingTests(SeededCatalogue catalogue) : IClassFixture<SeededCatalogue>
{
    [Fact]
    public void Every_seeded_element_and_remote_record_resolves_to_its_kind_and_none_to_the_fallback()
    {
        var fallbacks = catalogue.Description.All.Where(e => e.Rule == PictureRules.FallbackRule)
            .Select(e => e.RemoteId + " " + e.Facts.Title + " g" + e.Facts.Group + " c" + e.Facts.Category).ToList();

        Assert.Equal(1354, catalogue.Description.Local.Count);
        Assert.NotEmpty(catalogue.Description.Remote);
        Assert.True(fallbacks.Count == 0, "Reach the fallback: " + string.Join("; ", fallbacks));
    }
}
