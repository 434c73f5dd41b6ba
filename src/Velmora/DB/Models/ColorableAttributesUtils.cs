/*
 * Fills and edits ColorableConfig objects in memory; nothing here reaches the database, so callers
 * serialise and store the result themselves, as Element does for remote records.
 */
using Velmora.DB.FirebaseModels;

namespace Velmora.DB.Models;

/// <summary>Builds and changes colourable configurations.</summary>
public static class ColorableAttributesUtils
{
    /// <summary>
    /// Copies three fields and leaves the image meta empty until ChangeOverImageMeta sets it;
    /// attributes must not be null.
    /// </summary>
    public static ColorableConfig ConvertAttributesToColorableConfig(Attributes attributes) => new()
    {
        colorolable_id = attributes.colorable_id,
        hex = attributes.hex,
        wrapable = attributes.wrapable,
        over_image_meta = null,
    };

    public static ColorableConfig CreateColorableConfig(string? colorableId, string? color, bool wrapable) => new()
    {
        colorolable_id = colorableId,
        hex = color,
        wrapable = wrapable,
        over_image_meta = null,
    };

    /// <summary>
    /// Alters the caller's own object.
    /// </summary>
    public static void ChangeColor(ColorableConfig config, string? color) => config.hex = color;

    public static void ChangeOverImageMeta(ColorableConfig config, string? imageMeta) => config.over_image_meta = imageMeta;
}
