namespace Velmora.Helpers;

/// <summary>
/// Lays a watermark over a picture near its bottom-right corner. Both are 8-bit RGBA, unpremultiplied,
/// rows from the top. Colour channels move toward the watermark by its alpha; the alpha is blended
/// source-over, so an opaque picture stays opaque under a partly transparent watermark.
/// </summary>
public static class WatermarkBlend
{
    /// <summary>
    /// Blends <paramref name="watermark"/> into <paramref name="target"/> with its right edge
    /// <paramref name="offsetX"/> pixels from the target's right edge and its bottom edge <paramref name="offsetY"/>
    /// pixels above the target's bottom edge; parts outside the target are skipped.
    /// </summary>
    public static void Apply(
        Span<byte> target, int targetWidth, int targetHeight,
        ReadOnlySpan<byte> watermark, int watermarkWidth, int watermarkHeight,
        int offsetX, int offsetY)
    {
        for (var i = 0; i < watermarkHeight; i++)
        {
            // i and y count from the bottom, as the placement rule does; rows are stored from the top.
            var y = offsetY + i;
            if (y < 0 || y >= targetHeight)
            {
                continue;
            }
            var targetRow = (targetHeight - 1 - y) * targetWidth * 4;
            var watermarkRow = (watermarkHeight - 1 - i) * watermarkWidth * 4;
            for (var j = 0; j < watermarkWidth; j++)
            {
                var x = targetWidth + j - watermarkWidth - offsetX;
                if (x < 0 || x >= targetWidth)
                {
                    continue;
                }
                var w = watermarkRow + j * 4;
                var t = watermark[w + 3] / 255f;
                if (t <= 0f)
                {
                    continue;
                }
                var p = targetRow + x * 4;
                for (var c = 0; c < 3; c++)
                {
                    target[p + c] = ToByte(target[p + c] + (watermark[w + c] - target[p + c]) * t);
                }
                target[p + 3] = ToByte(255f * t + target[p + 3] * (1f - t));
            }
        }
    }

    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
