namespace Velmora.Engine.Pictures;

/// <summary>A soft blur of a picture on the CPU: three box passes each way, close to a Gaussian, edges clamped.</summary>
public static class PictureBlur
{
    /// <summary>Passes of the box filter per direction; three come close to a Gaussian.</summary>
    public const int Passes = 3;

    /// <summary>
    /// A blurred copy: every pixel becomes the mean of its neighbours within <paramref name="radius"/> pixels, three
    /// times over in each direction. Cheap on a scaled-down copy, which a bilinear texture then stretches smoothly.
    /// </summary>
    public static Picture Blurred(this Picture source, int radius)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        var result = source.Clone();
        if (radius == 0)
        {
            return result;
        }
        var scratch = new byte[result.Pixels.Length];
        for (var pass = 0; pass < Passes; pass++)
        {
            Box(result.Pixels, scratch, source.Width, source.Height, radius, horizontal: true);
            Box(scratch, result.Pixels, source.Width, source.Height, radius, horizontal: false);
        }
        return result;
    }

    // One running-sum pass along rows or columns; samples past an edge repeat the edge pixel.
    private static void Box(byte[] from, byte[] to, int width, int height, int radius, bool horizontal)
    {
        var length = horizontal ? width : height;
        var lines = horizontal ? height : width;
        var step = horizontal ? 4 : width * 4;
        var window = (2 * radius) + 1;
        Span<int> sum = stackalloc int[4];
        for (var line = 0; line < lines; line++)
        {
            var start = horizontal ? line * width * 4 : line * 4;
            sum.Clear();
            for (var k = -radius; k <= radius; k++)
            {
                var at = start + (Math.Clamp(k, 0, length - 1) * step);
                for (var c = 0; c < 4; c++)
                {
                    sum[c] += from[at + c];
                }
            }
            for (var i = 0; i < length; i++)
            {
                var at = start + (i * step);
                for (var c = 0; c < 4; c++)
                {
                    to[at + c] = (byte)((sum[c] + (window / 2)) / window);
                }
                var leaving = start + (Math.Clamp(i - radius, 0, length - 1) * step);
                var entering = start + (Math.Clamp(i + radius + 1, 0, length - 1) * step);
                for (var c = 0; c < 4; c++)
                {
                    sum[c] += from[entering + c] - from[leaving + c];
                }
            }
        }
    }
}
