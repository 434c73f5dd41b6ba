using SkiaSharp;
using Velmora.Engine.Device;

namespace Velmora.Engine.Pictures;

/// <summary>The SkiaSharp side of pictures: header reading, decoding, encoding and scaling.</summary>
internal static class PictureCodec
{
    public static bool TryReadHeader(byte[] data, out PictureHeader header, out string? error)
    {
        header = default;
        if (data.Length == 0)
        {
            error = "The picture is empty (0 bytes).";
            return false;
        }
        using var codec = OpenCodec(data, out var result);
        if (codec is null)
        {
            error = "The bytes are not a picture of a known format or its header is corrupt (" + result + ").";
            return false;
        }
        header = new PictureHeader(ToFormat(codec.EncodedFormat), codec.Info.Width, codec.Info.Height);
        error = null;
        return true;
    }

    public static unsafe bool TryDecode(byte[] data, long maxPixels, out Picture? picture, out string? error, bool upright = false)
    {
        picture = null;
        if (data.Length == 0)
        {
            error = "The picture is empty (0 bytes).";
            return false;
        }
        using var codec = OpenCodec(data, out var createResult);
        if (codec is null)
        {
            error = "The bytes are not a picture of a known format or its header is corrupt (" + createResult + ").";
            return false;
        }
        var width = codec.Info.Width;
        var height = codec.Info.Height;
        if (width <= 0 || height <= 0)
        {
            error = "The picture header gives no size.";
            return false;
        }
        // The size is checked from the header alone so a file that claims a huge size never reaches the allocator.
        if ((long)width * height > maxPixels)
        {
            error = "The picture is " + Log.Num(width) + "x" + Log.Num(height) + ", more than the " + Log.Num(maxPixels) + " pixels allowed.";
            return false;
        }
        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        fixed (byte* p = pixels)
        {
            result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result != SKCodecResult.Success)
        {
            // A truncated file decodes as IncompleteInput with only its first rows; it is refused, not shown half grey.
            error = result == SKCodecResult.IncompleteInput
                ? "The picture is truncated (" + result + ")."
                : "The picture could not be decoded (" + result + ").";
            return false;
        }
        picture = new Picture(width, height, pixels);
        if (upright && codec.EncodedOrigin is not (SKEncodedOrigin.TopLeft or 0))
        {
            picture = Orient(picture, codec.EncodedOrigin);
        }
        error = null;
        return true;
    }

    /// <summary>
    /// The picture as it is meant to be seen when its file says its rows are stored from <paramref name="origin"/>
    /// (a photo's EXIF orientation): mirrored, turned by quarters or both.
    /// </summary>
    public static Picture Orient(Picture source, SKEncodedOrigin origin)
    {
        var w = source.Width;
        var h = source.Height;
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var result = swaps ? new Picture(h, w) : new Picture(w, h);
        var ow = result.Width;
        var oh = result.Height;
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(source.Pixels.AsSpan());
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(result.Pixels.AsSpan());
        // Rows top-down: each shown pixel (x, y) takes the stored pixel the origin maps it to.
        for (var y = 0; y < oh; y++)
        {
            var row = y * ow;
            for (var x = 0; x < ow; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, h - 1 - x),
                    SKEncodedOrigin.RightBottom => (w - 1 - y, h - 1 - x),
                    SKEncodedOrigin.LeftBottom => (w - 1 - y, x),
                    _ => (x, y),
                };
                to[row + x] = from[sy * w + sx];
            }
        }
        return result;
    }

    // Captures and thumbnails are written while the user waits: a lighter deflate level keeps them quick
    // at the cost of slightly larger files (PNG stays lossless either way).
    private static readonly SKPngEncoderOptions PngOptions = new(SKPngEncoderFilterFlags.AllFilters, 3);

    public static unsafe byte[] Encode(Picture picture, SKEncodedImageFormat format, int quality)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* p = picture.Pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, picture.Width * 4);
            using var data = (format == SKEncodedImageFormat.Png ? pixmap.Encode(PngOptions) : pixmap.Encode(format, quality))
                ?? throw new InvalidOperationException("The picture could not be encoded as " + format + ".");
            return data.ToArray();
        }
    }

    public static unsafe Picture Resize(Picture source, int width, int height)
    {
        var sourceInfo = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var premulSource = sourceInfo.WithAlphaType(SKAlphaType.Premul);
        var premulTarget = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var result = new Picture(width, height);
        // Filtering happens on premultiplied colours so transparent pixels do not bleed their colour into edges.
        using var from = new SKBitmap(premulSource);
        using var to = new SKBitmap(premulTarget);
        fixed (byte* p = source.Pixels)
        {
            using var pixmap = new SKPixmap(sourceInfo, (IntPtr)p, source.Width * 4);
            using var fromPixels = from.PeekPixels();
            if (!pixmap.ReadPixels(fromPixels))
            {
                throw new InvalidOperationException("The picture could not be prepared for resizing.");
            }
        }
        using (var fromPixmap = from.PeekPixels())
        using (var toPixmap = to.PeekPixels())
        {
            if (!fromPixmap.ScalePixels(toPixmap, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None)))
            {
                throw new InvalidOperationException("The picture could not be resized.");
            }
        }
        var targetInfo = premulTarget.WithAlphaType(SKAlphaType.Unpremul);
        fixed (byte* q = result.Pixels)
        {
            using var toPixmap = to.PeekPixels();
            if (!toPixmap.ReadPixels(targetInfo, (IntPtr)q, width * 4, 0, 0))
            {
                throw new InvalidOperationException("The resized picture could not be read.");
            }
        }
        return result;
    }

    // The codec reads only the header here; it owns the stream once it is created.
    private static SKCodec? OpenCodec(byte[] data, out SKCodecResult result)
    {
        var stream = new SKMemoryStream(data);
        var codec = SKCodec.Create(stream, out result);
        if (codec is null)
        {
            stream.Dispose();
        }
        return codec;
    }

    private static PictureFormat ToFormat(SKEncodedImageFormat format) => format switch
    {
        SKEncodedImageFormat.Png => PictureFormat.Png,
        SKEncodedImageFormat.Jpeg => PictureFormat.Jpeg,
        SKEncodedImageFormat.Webp => PictureFormat.Webp,
        SKEncodedImageFormat.Gif => PictureFormat.Gif,
        SKEncodedImageFormat.Bmp => PictureFormat.Bmp,
        _ => PictureFormat.Other,
    };
}
