using System.Globalization;
using Velmora.DB.Migrations.Packs;
using Velmora.Engine.Pictures;
using Velmora.Engine.Runtime;
using Velmora.Helpers;

namespace Velmora.Common.CataloguePictures;

/// <summary>
/// The built-in pictures that no file holds, registered in <see cref="BuiltInResources"/> by the names the app loads
/// them with: "Sprites/elements/2034" (the default background) and its "default-background-thumb", "Sprites/thumbnails"
/// by latex balloon element id and by backdrop shape index, and the backdrop editor's shape list.
/// </summary>
public static class BuiltInAssets
{
    /// <summary>The remote id of the built-in default background.</summary>
    public const int DefaultBackgroundId = 2034;

    /// <summary>The latex balloons' menu group, whose tiles show a built-in thumbnail.</summary>
    public const int LatexBalloonsGroup = 72;

    /// <summary>How many backdrop shapes the shape list holds.</summary>
    public static int BackdropShapeCount => BackdropShapesPack.Shapes.Max(s => s.Shape) + 1;

    /// <summary>The default background's record: a plain room scene.</summary>
    public static CatalogueEntry DefaultBackground { get; } = PictureRules.Resolve(
        new ElementFacts(DefaultBackgroundId, 3, 3, null, null, 0, "#F3E6EE", -1, null, null, [], 4.1f));

    /// <summary>Registers the pictures on the loop's resource registry.</summary>
    public static void Register(EngineLoop loop, CataloguePainter painter, Func<CatalogueDescription?> description)
    {
        ArgumentNullException.ThrowIfNull(painter);
        BuiltInResources.RegisterPictures(loop, BuiltInResources.ElementSpritesFolder, name => name switch
        {
            "2034" => painter.Draw(DefaultBackground),
            BuiltInResources.DefaultBackgroundThumbName => Thumbnail(painter.Draw(DefaultBackground)),
            _ => null,
        });
        BuiltInResources.RegisterPictures(loop, BuiltInResources.ThumbnailSpritesFolder, name => Thumbnail(painter, description(), name));
        BuiltInResources.RegisterBackdropSprites(loop, () => [.. Enumerable.Range(0, BackdropShapeCount).Select(i => Shape(painter, i, Rgba32.White))]);
    }

    /// <summary>The built-in thumbnail of a latex balloon by its element id, else of a backdrop shape by its index; none for any other name.</summary>
    public static Picture? Thumbnail(CataloguePainter painter, CatalogueDescription? description, string name)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id.ToString(CultureInfo.InvariantCulture) != name)
        {
            return null;
        }
        var balloon = description?.Local.FirstOrDefault(e => e.Facts.LocalId == id && e.Facts.Group == LatexBalloonsGroup);
        if (balloon is not null)
        {
            return Thumbnail(painter.Draw(balloon));
        }
        if (id < BackdropShapeCount)
        {
            var colour = BackdropShapesPack.Shapes.FirstOrDefault(s => s.Shape == id).Colour;
            return Thumbnail(Shape(painter, id, PictureRules.TryHex(colour) ?? Rgba32.White));
        }
        return null;
    }

    private static Picture Shape(CataloguePainter painter, int index, Rgba32 colour) => painter.Draw(PictureRules.Resolve(
        new ElementFacts(0, 1, 1, null, null, 121, null, -1, index.ToString(CultureInfo.InvariantCulture), null, [], 1)) with { Colour = colour });

    private static Picture Thumbnail(Picture picture)
    {
        var (width, height) = PictureSizes.Thumbnail(picture.Width, picture.Height, CataloguePictureDrawer.ThumbnailSide);
        return picture.Resize(width, height);
    }
}
