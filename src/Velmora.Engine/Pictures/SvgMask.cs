using SkiaSharp;
using Svg.Skia;

namespace Velmora.Engine.Pictures;

/// <summary>
/// Draws an SVG document as a coverage mask: a square picture whose pixels are white and whose alpha is
/// how much of each pixel the drawing covers, so a tinted quad shows it in any colour.
/// </summary>
public static class SvgMask
{
    /// <summary>The largest side a mask is drawn at, in pixels.</summary>
    public const int MaxSize = 1024;

    /// <summary>
    /// Draws <paramref name="svgText"/> scaled to fit a <paramref name="size"/> × <paramref name="size"/> square,
    /// centred, keeping its proportions; false with a reason when the text is no drawable SVG.
    /// </summary>
    public static bool TryRender(string svgText, int size, out Picture? mask, out string? error)
    {
        ArgumentNullException.ThrowIfNull(svgText);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        mask = null;
        using var svg = new SKSvg();
        SKPicture? drawing;
        try
        {
            drawing = svg.FromSvg(svgText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The parser throws a range of XML and format errors; all of them mean the same to the caller.
            error = "The SVG could not be read: " + e.Message;
            return false;
        }
        var bounds = drawing?.CullRect ?? SKRect.Empty;
        if (drawing is null || bounds.Width <= 0f || bounds.Height <= 0f)
        {
            error = "The SVG has nothing to draw.";
            return false;
        }
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[size * size * 4];
        using (var bitmap = new SKBitmap())
        {
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    bitmap.InstallPixels(info, (IntPtr)p, info.RowBytes);
                    using var canvas = new SKCanvas(bitmap);
                    canvas.Clear(SKColors.Transparent);
                    var scale = Math.Min(size / bounds.Width, size / bounds.Height);
                    canvas.Translate((size - (bounds.Width * scale)) / 2f, (size - (bounds.Height * scale)) / 2f);
                    canvas.Scale(scale);
                    canvas.Translate(-bounds.Left, -bounds.Top);
                    canvas.DrawPicture(drawing);
                    canvas.Flush();
                }
            }
        }
        // Only the coverage is kept: colour comes from the image that shows the mask.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        mask = new Picture(size, size, pixels);
        error = null;
        return true;
    }
}
