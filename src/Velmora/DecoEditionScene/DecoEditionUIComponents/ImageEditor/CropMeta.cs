using System.Globalization;
using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.DecoEditionScene.DecoEditionStageComponents;

/// <summary>
/// Where a cropped user picture lies in its uncropped picture, in pixels from the bottom-left corner; stored as
/// JSON in the element's crop record.
/// </summary>
public sealed class CropMeta
{
    /// <summary>The lowest alpha byte that counts as visible: above 0.01 of 255 (2.55).</summary>
    public const byte MinVisibleAlpha = 3;

    public int minX;
    public int minY;
    public int width;
    public int height;

    /// <summary>The record's JSON text, keys in their order.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"minX\":{minX},\"minY\":{minY},\"width\":{width},\"height\":{height}}}");

    /// <summary>The record of a JSON text; none when it is empty or not a record.</summary>
    public static CropMeta? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return null;
        }
        try
        {
            return JsonMapper.FromJson<CropMeta>(json);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning("The crop record cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The picture cropped to the bounds of its visible pixels, scanned in one pass from the bottom row up, and where
    /// the crop lies; no picture and four zeros when nothing is visible.
    /// </summary>
    public static (Picture? Cropped, CropMeta Meta) CropAlphaBounds(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        int w = picture.Width, h = picture.Height;
        int minX = w, maxX = 0, minY = h, maxY = 0;
        var pixels = picture.Pixels;
        for (var y = 0; y < h; y++)
        {
            // Pixels are held top row first; row y counted from the bottom is row h - 1 - y.
            var row = (h - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                if (pixels[row + (x * 4) + 3] < MinVisibleAlpha)
                {
                    continue;
                }
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        if (maxY < minY || maxX < minX)
        {
            return (null, new CropMeta());
        }
        var meta = new CropMeta { minX = minX, minY = minY, width = maxX - minX + 1, height = maxY - minY + 1 };
        Log.Info(meta.ToJson());
        return (picture.Crop(minX, minY, meta.width, meta.height), meta);
    }
}
