namespace Velmora.Helpers;

/// <summary>
/// Pixel sizes computed from ratios: in single precision, widened to double, rounded to the nearest whole number
/// with halves to the even neighbour, so thumbnails and resized pictures get the same sizes everywhere.
/// </summary>
public static class PictureSizes
{
    /// <summary>A single-precision size rounded half to even.</summary>
    public static int Rounded(float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    /// <summary>The thumbnail size: the longer side (width when wider than tall) becomes <paramref name="baseSize"/>.</summary>
    public static (int Width, int Height) Thumbnail(int width, int height, int baseSize)
    {
        var aspect = (float)width / height;
        return aspect > 1f
            ? (baseSize, Rounded(baseSize / aspect))
            : (Rounded(aspect * baseSize), baseSize);
    }

    /// <summary>
    /// The target of a resize where a 0 side follows the other side and the source proportions.
    /// A side that stays 0 or negative is returned as it is; the caller refuses it.
    /// </summary>
    public static (int Width, int Height) ResizeTarget(int sourceWidth, int sourceHeight, int targetWidth, int targetHeight)
    {
        var aspect = (float)sourceWidth / sourceHeight;
        if (targetWidth == 0 && targetHeight > 0)
        {
            targetWidth = Rounded(aspect * targetHeight);
        }
        else if (targetWidth > 0 && targetHeight == 0)
        {
            targetHeight = Rounded(targetWidth / aspect);
        }
        return (targetWidth, targetHeight);
    }

    /// <summary>A side scaled by a factor: rounded(side × factor).</summary>
    public static int Scaled(int side, float factor) => Rounded(side * factor);
}
