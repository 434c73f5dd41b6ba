using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Helpers;

/// <summary>Scaling, resizing and the watermark, done on the CPU so they work without a display.</summary>
public static class PictureOperations
{
    public const string NonPositiveSizeError = "Target width or height cannot be zero or negative.";

    /// <summary>A bilinear copy of <paramref name="source"/> of exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Picture ScaleTexture(Picture source, int width, int height) => source.Resize(width, height);

    /// <summary>
    /// A bilinear copy of the given size; a 0 side follows the other side and the source proportions. A side that
    /// is then 0 or negative is logged as an error and gives none.
    /// </summary>
    public static Picture? ResizeTexture(Picture sourceTexture, int targetWidth, int targetHeight)
    {
        var (width, height) = PictureSizes.ResizeTarget(sourceTexture.Width, sourceTexture.Height, targetWidth, targetHeight);
        if (width <= 0 || height <= 0)
        {
            Log.Error(NonPositiveSizeError);
            return null;
        }
        return sourceTexture.Resize(width, height);
    }

    /// <summary>
    /// A copy of <paramref name="baseTex"/> with <paramref name="watermark"/>, scaled by <paramref name="scaleFactor"/>,
    /// <paramref name="offsetX"/> pixels from the right edge and <paramref name="offsetY"/> from the bottom edge.
    /// The inputs stay unchanged.
    /// </summary>
    public static Picture AddWatermark(Picture baseTex, Picture watermark, int offsetX, int offsetY, float scaleFactor)
    {
        var result = baseTex.Clone();
        var width = PictureSizes.Scaled(watermark.Width, scaleFactor);
        var height = PictureSizes.Scaled(watermark.Height, scaleFactor);
        if (width <= 0 || height <= 0)
        {
            return result;
        }
        var scaled = ScaleTexture(watermark, width, height);
        WatermarkBlend.Apply(result.Pixels, result.Width, result.Height, scaled.Pixels, scaled.Width, scaled.Height, offsetX, offsetY);
        return result;
    }
}
