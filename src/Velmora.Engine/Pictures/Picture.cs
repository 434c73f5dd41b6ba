using SkiaSharp;

namespace Velmora.Engine.Pictures;

/// <summary>
/// A picture in memory: width, height and RGBA32 pixels with straight alpha. It needs no display.
/// <para>
/// Coordinates: <see cref="GetPixel"/>, <see cref="SetPixel"/> and <see cref="Crop"/> count from the
/// BOTTOM-LEFT corner (x to the right, y upwards; row 0 is the bottom row), the way the app counts
/// pixels of textures and read-backs. The buffer <see cref="Pixels"/> is stored TOP-DOWN (its first
/// row is the top row), the layout codecs and texture uploads use.
/// </para>
/// </summary>
public sealed class Picture
{
    /// <summary>The largest picture decoded or created: 50 megapixels.</summary>
    public const long MaxPixels = 50_000_000;

    /// <summary>A transparent picture of the given size.</summary>
    public Picture(int width, int height)
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A picture over <paramref name="rgbaTopDown"/> (kept, not copied): width × height × 4 bytes, top row first.</summary>
    public Picture(int width, int height, byte[] rgbaTopDown)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(rgbaTopDown);
        if (rgbaTopDown.Length != width * height * 4)
        {
            throw new ArgumentException("Expected " + (width * height * 4) + " bytes of RGBA pixels, got " + rgbaTopDown.Length + ".", nameof(rgbaTopDown));
        }
        Width = width;
        Height = height;
        Pixels = rgbaTopDown;
    }

    /// <summary>The width in pixels.</summary>
    public int Width { get; }

    /// <summary>The height in pixels.</summary>
    public int Height { get; }

    /// <summary>The raw RGBA32 buffer, top row first, 4 × <see cref="Width"/> bytes per row; writes change the picture.</summary>
    public byte[] Pixels { get; }

    /// <summary>A picture from RGBA rows given bottom row first (as GPU read-backs give them).</summary>
    public static Picture FromBottomUp(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        var picture = new Picture(width, height);
        if (rgbaBottomUp.Length != picture.Pixels.Length)
        {
            throw new ArgumentException("Expected " + picture.Pixels.Length + " bytes of RGBA pixels, got " + rgbaBottomUp.Length + ".", nameof(rgbaBottomUp));
        }
        var stride = width * 4;
        for (var row = 0; row < height; row++)
        {
            rgbaBottomUp.Slice(row * stride, stride).CopyTo(picture.Pixels.AsSpan((height - 1 - row) * stride, stride));
        }
        return picture;
    }

    /// <summary>Reads the format and size from a file's header without decoding it; false with a reason when it cannot.</summary>
    public static bool TryReadHeader(byte[] data, out PictureHeader header, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        return PictureCodec.TryReadHeader(data, out header, out error);
    }

    /// <summary>
    /// Decodes PNG, JPEG or WebP bytes. Empty, truncated or corrupt bytes, unknown formats and headers that
    /// claim more than <see cref="MaxPixels"/> pixels are refused with <see cref="PictureDecodeException"/>.
    /// </summary>
    public static Picture Decode(byte[] data)
    {
        return TryDecode(data, out var picture, out var error) ? picture! : throw new PictureDecodeException(error!);
    }

    /// <summary>Like <see cref="Decode"/>, but gives false and the reason instead of throwing.</summary>
    public static bool TryDecode(byte[] data, out Picture? picture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        return PictureCodec.TryDecode(data, MaxPixels, out picture, out error);
    }

    /// <summary>Like <see cref="TryDecode(byte[], out Picture?, out string?)"/> within a smaller budget of <paramref name="maxPixels"/>, checked from the header before decoding.</summary>
    public static bool TryDecode(byte[] data, long maxPixels, out Picture? picture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        return PictureCodec.TryDecode(data, Math.Min(maxPixels, MaxPixels), out picture, out error);
    }

    /// <summary>
    /// Like <see cref="TryDecode(byte[], long, out Picture?, out string?)"/>, then turned and mirrored as the file declares
    /// (a photo's EXIF orientation), so a photo comes out as it was taken; a file declaring none comes out as stored.
    /// </summary>
    public static bool TryDecodeUpright(byte[] data, long maxPixels, out Picture? picture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        return PictureCodec.TryDecode(data, Math.Min(maxPixels, MaxPixels), out picture, out error, upright: true);
    }

    /// <summary>The picture as a PNG file, alpha kept.</summary>
    public byte[] EncodePng() => PictureCodec.Encode(this, SKEncodedImageFormat.Png, 100);

    /// <summary>The picture as a JPEG file at <paramref name="quality"/> (1 to 100); alpha is dropped.</summary>
    public byte[] EncodeJpeg(int quality = 75)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        return PictureCodec.Encode(this, SKEncodedImageFormat.Jpeg, quality);
    }

    /// <summary>The picture as a WebP file at <paramref name="quality"/>; what tests decode.</summary>
    internal byte[] EncodeWebP(int quality = 80) => PictureCodec.Encode(this, SKEncodedImageFormat.Webp, quality);

    /// <summary>A copy scaled to <paramref name="width"/> × <paramref name="height"/> with bilinear filtering.</summary>
    public Picture Resize(int width, int height)
    {
        CheckSize(width, height);
        return width == Width && height == Height ? Clone() : PictureCodec.Resize(this, width, height);
    }

    /// <summary>
    /// A copy of the block whose bottom-left pixel is (<paramref name="x"/>, <paramref name="y"/>), counted from the
    /// bottom-left corner, of <paramref name="width"/> × <paramref name="height"/> pixels; it must lie inside the picture.
    /// </summary>
    public Picture Crop(int x, int y, int width, int height)
    {
        CheckSize(width, height);
        if (x < 0 || y < 0 || (long)x + width > Width || (long)y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x),
                "The block " + x + "," + y + " " + width + "x" + height + " does not lie inside the " + Width + "x" + Height + " picture.");
        }
        var result = new Picture(width, height);
        var topRow = Height - (y + height);
        for (var row = 0; row < height; row++)
        {
            Pixels.AsSpan(((topRow + row) * Width + x) * 4, width * 4).CopyTo(result.Pixels.AsSpan(row * width * 4));
        }
        return result;
    }

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) counted from the bottom-left corner.</summary>
    public Rgba32 GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return new Rgba32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets the pixel at (<paramref name="x"/>, <paramref name="y"/>) counted from the bottom-left corner.</summary>
    public void SetPixel(int x, int y, Rgba32 color)
    {
        var i = Offset(x, y);
        Pixels[i] = color.R;
        Pixels[i + 1] = color.G;
        Pixels[i + 2] = color.B;
        Pixels[i + 3] = color.A;
    }

    /// <summary>Paints every pixel with <paramref name="color"/>.</summary>
    public void Fill(Rgba32 color)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R;
            Pixels[i + 1] = color.G;
            Pixels[i + 2] = color.B;
            Pixels[i + 3] = color.A;
        }
    }

    /// <summary>The rows bottom row first, as GPU uploads with a bottom-left origin expect them.</summary>
    public byte[] ToBottomUp()
    {
        var result = new byte[Pixels.Length];
        var stride = Width * 4;
        for (var row = 0; row < Height; row++)
        {
            Pixels.AsSpan(row * stride, stride).CopyTo(result.AsSpan((Height - 1 - row) * stride));
        }
        return result;
    }

    /// <summary>An independent copy.</summary>
    public Picture Clone() => new(Width, Height, (byte[])Pixels.Clone());

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Pixel " + x + "," + y + " is outside the " + Width + "x" + Height + " picture.");
        }
        return ((Height - 1 - y) * Width + x) * 4;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A picture must be between 1x1 and " + MaxPixels + " pixels; got " + width + "x" + height + ".");
        }
    }
}
