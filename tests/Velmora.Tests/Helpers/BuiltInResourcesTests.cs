/*
 * Checks how built-in templates and pictures are located by path, and that a picture loads under
 * its exact name.
 */
using Velmora.Engine.Pictures;
using Velmora.Helpers;

namespace Velmora.Tests.Helpers;

public class BuiltInResourcesTests
{
    /// <summary>
    /// A non-zero id replaces the name, so "12" with 55 gives 55; the name is used when the id is 0
    /// or the name is "0".
    /// </summary>
    [Theory]
    [InlineData("0", 55, "Prefabs/elements/0")]
    [InlineData("12", 55, "Prefabs/elements/55")]
    [InlineData("12", 0, "Prefabs/elements/12")]
    public void TemplatesAreFoundByIdUnlessTheIdOrNameIsZero(string name, int id, string path) =>
        Assert.Equal(path, Tools.TemplatePath(name, id));

    /// <summary>
    /// "203" is a prefix of both names and "*" would match either as a search pattern, so null
    /// proves an exact lookup. An absent folder also gives null.
    /// </summary>
    [Fact]
    public void ShippedPicturesAreFoundByNameOnly()
    {
        using var resources = new TempFolder();
        var picture = new Picture(3, 5);
        resources.Write("Sprites/elements/2034.png", picture.EncodePng());
        resources.Write("Sprites/elements/20340.png", picture.EncodePng());

        var sprite = BuiltInResources.LoadSprite(resources.Path, "Sprites/elements", "2034");

        Assert.Equal("2034", sprite?.Name);
        Assert.Equal((3f, 5f), (sprite!.Rect.Width, sprite.Rect.Height));
        Assert.Null(BuiltInResources.LoadSprite(resources.Path, "Sprites/elements", "203"));
        Assert.Null(BuiltInResources.LoadSprite(resources.Path, "Sprites/elements", "*"));
        Assert.Null(BuiltInResources.LoadSprite(resources.Path, "Sprites/thumbnails", "2034"));
    }
}
