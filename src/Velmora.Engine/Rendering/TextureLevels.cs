namespace Velmora.Engine.Rendering;

/// <summary>
/// Smaller copies of a picture for drawing it much smaller than its pixels: level n is the picture halved n
/// times. A picture drawn at a quarter of its size fills the same pixels from a level-1 copy with a quarter of
/// the texels to read, and looks smoother.
/// </summary>
public static class TextureLevels
{
    /// <summary>The deepest level used; past it the saving is small and the copies blur.</summary>
    public const int MaxLevel = 4;

    /// <summary>A level is never made narrower than this many texels on its short side.</summary>
    public const int MinSide = 8;

    /// <summary>
    /// The level to draw a picture of the given size from when each shown pixel spans
    /// <paramref name="texelsPerPixel"/> of its texels: the smallest copy that still has a texel for every
    /// shown pixel (0 when the picture is shown at more than half its size).
    /// </summary>
    public static int LevelFor(float texelsPerPixel, int width, int height)
    {
        if (!(texelsPerPixel >= 2f))
        {
            return 0;
        }
        var level = Math.Min(MaxLevel, (int)MathF.Floor(MathF.Log2(texelsPerPixel)));
        while (level > 0 && Math.Min(width, height) >> level < MinSide)
        {
            level--;
        }
        return level;
    }

    /// <summary>The size of a level: halved per level, rounded down, never below one texel.</summary>
    public static (int Width, int Height) SizeOf(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>
    /// The picture halved <paramref name="level"/> times (RGBA rows from the top). Each step averages blocks of
    /// texels weighted by their alpha, so transparent texels lend no colour and edges do not darken.
    /// </summary>
    public static byte[] Make(byte[] rgba, int width, int height, int level)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var pixels = rgba;
        var w = width;
        var h = height;
        for (var i = 0; i < level; i++)
        {
            (pixels, w, h) = Halve(pixels, w, h);
        }
        return ReferenceEquals(pixels, rgba) ? (byte[])rgba.Clone() : pixels;
    }

    private static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
    {
        var (nw, nh) = SizeOf(w, h, 1);
        var dst = new byte[nw * nh * 4];
        // An odd side folds its last row or column into the last block, so every source texel counts.
        for (var y = 0; y < nh; y++)
        {
            var sy0 = y * 2;
            var sy1 = y == nh - 1 ? h : Math.Min(h, sy0 + 2);
            for (var x = 0; x < nw; x++)
            {
                var sx0 = x * 2;
                var sx1 = x == nw - 1 ? w : Math.Min(w, sx0 + 2);
                long r = 0, g = 0, b = 0, a = 0;
                var n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                {
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var s = ((sy * w) + sx) * 4;
                        var alpha = src[s + 3];
                        r += src[s] * alpha;
                        g += src[s + 1] * alpha;
                        b += src[s + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                var d = ((y * nw) + x) * 4;
                if (a > 0)
                {
                    dst[d] = (byte)((r + (a / 2)) / a);
                    dst[d + 1] = (byte)((g + (a / 2)) / a);
                    dst[d + 2] = (byte)((b + (a / 2)) / a);
                }
                dst[d + 3] = (byte)((a + (n / 2)) / n);
            }
        }
        return (dst, nw, nh);
    }
}
