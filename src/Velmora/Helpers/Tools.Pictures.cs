using Velmora.Engine.Pictures;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>A bilinear copy of <paramref name="source"/> of exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static Picture ScaleTexture(Picture source, int width, int height) =>
        PictureOperations.ScaleTexture(source, width, height);

    /// <summary>A bilinear copy of the given size, a 0 side following the proportions; none (logged) for a non-positive size.</summary>
    public static Picture? ResizeTexture(Picture sourceTexture, int targetWidth, int targetHeight) =>
        PictureOperations.ResizeTexture(sourceTexture, targetWidth, targetHeight);

    /// <summary>A copy of the picture with the watermark near its bottom-right corner.</summary>
    public static Picture AddWatermark(Picture baseTex, Picture watermark, int offsetX, int offsetY, float scaleFactor) =>
        PictureOperations.AddWatermark(baseTex, watermark, offsetX, offsetY, scaleFactor);
}
