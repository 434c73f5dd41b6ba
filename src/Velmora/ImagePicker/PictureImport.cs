using Velmora.Engine.Device;
using Velmora.Engine.Pictures;
using Velmora.Helpers;

namespace Velmora.ImagePicker;

/// <summary>
/// The picture work of an import, free of the frame so it runs on a worker: reading the picked file, decoding
/// it by its extension (WebP, HEIC/HEIF, else PNG or JPEG only), upright as the photo declares, and making the
/// stored files (the picture at most 1024 on its longer side, a background at its exact size, thumbnails of 128).
/// Nothing here logs: what happened comes back in the result, and the frame logs it.
/// </summary>
public static class PictureImport
{
    /// <summary>The longest side of a stored picture element and of the picture a backdrop gets.</summary>
    public const int MaxStoredSide = 1024;

    /// <summary>The height of a stored background.</summary>
    public const int BackgroundHeight = 1512;

    public const string WebPFailedLog = "No se pudo decodificar la imagen WebP. Error: ";
    public const string WebPConvertedLog = "WebP convertido a PNG, continuando flujo normal.";
    public const string HeicConvertedLog = "HEIC convertido a PNG, continuando flujo normal.";
    public const string LoadFailedLog = "Failed to load image.";

    /// <summary>What decoding a picked file gave.</summary>
    /// <param name="Picture">The decoded picture, upright; none when it failed.</param>
    /// <param name="Backdrop">The picture limited to <see cref="MaxStoredSide"/> when asked for and the picture is larger; else none.</param>
    /// <param name="Info">The line logged on success (none for PNG and JPEG).</param>
    /// <param name="Warning">Why it failed, logged as a warning before <paramref name="Error"/>.</param>
    /// <param name="Error">The error line logged on failure.</param>
    /// <param name="HeicUnavailable">True when it failed because the HEIC library is missing.</param>
    public sealed record Decoded(Picture? Picture, Picture? Backdrop, string? Info, string? Warning, string? Error, bool HeicUnavailable = false)
    {
        public bool Succeeded => Picture is not null;
    }

    /// <summary>The kind of decoder a path's extension (in any case) chooses.</summary>
    public static string DecoderOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".webp" => "webp",
        ".heic" or ".heif" => "heic",
        _ => "picture",
    };

    /// <summary>Reads and decodes the picked file at <paramref name="path"/>; safe on a worker thread.</summary>
    public static Decoded Decode(string path, HeicDecoder heic, bool backdropCopy)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(heic);
        var decoded = DecodeFile(path, heic);
        if (decoded.Picture is { } picture && backdropCopy && Math.Max(picture.Width, picture.Height) > MaxStoredSide)
        {
            decoded = decoded with { Backdrop = Limited(picture, MaxStoredSide) };
        }
        return decoded;
    }

    /// <summary>The PNG files of a picture element: the picture limited to 1024 on its longer side, and its 128 thumbnail.</summary>
    public static (byte[] Picture, byte[] Thumbnail) ElementFiles(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var stored = Math.Max(picture.Width, picture.Height) > MaxStoredSide ? Limited(picture, MaxStoredSide) : picture;
        return (stored.EncodePng(), Limited(stored, Tools.ThumbnailBaseSize).EncodePng());
    }

    /// <summary>The PNG files of a background: the picture scaled to exactly trunc(<paramref name="width"/>) × 1512, and its 128 thumbnail.</summary>
    public static (byte[] Picture, byte[] Thumbnail) BackgroundFiles(Picture picture, float width)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var stored = picture.Resize((int)MathF.Truncate(width), BackgroundHeight);
        return (stored.EncodePng(), Limited(stored, Tools.ThumbnailBaseSize).EncodePng());
    }

    /// <summary>A copy whose longer side is <paramref name="side"/> (the width when wider than tall), also when it is smaller.</summary>
    public static Picture Limited(Picture picture, int side)
    {
        var (width, height) = PictureSizes.Thumbnail(picture.Width, picture.Height, side);
        return picture.Resize(Math.Max(1, width), Math.Max(1, height));
    }

    private static Decoded DecodeFile(string path, HeicDecoder heic)
    {
        var kind = DecoderOf(path);
        if (kind == "heic" && !heic.IsAvailable)
        {
            // Checked before the file is read: the one line says what is missing, whatever the file.
            return new Decoded(null, null, null, null, heic.LoadError, HeicUnavailable: true);
        }
        if (!PickedFile.TryReadAllBytes(path, out var bytes, out var readError))
        {
            return Failed(kind, "The picked file " + path + " was not read: " + readError, "file");
        }
        switch (kind)
        {
            case "webp":
            {
                var isWebP = Picture.TryReadHeader(bytes, out var header, out var headerError) && header.Format == PictureFormat.Webp;
                if (!isWebP)
                {
                    return Failed(kind, "The file " + path + " is no WebP picture: " + (headerError ?? header.Format.ToString()), "InvalidInput");
                }
                return Picture.TryDecodeUpright(bytes, Picture.MaxPixels, out var webp, out var error)
                    ? new Decoded(webp, null, WebPConvertedLog, null, null)
                    : Failed(kind, "The WebP picture " + path + " was not decoded: " + error, "DecodeFailed");
            }
            case "heic":
                return heic.TryDecode(bytes, Picture.MaxPixels, out var photo, out var heicError)
                    ? new Decoded(photo, null, HeicConvertedLog, null, null)
                    : Failed(kind, "The HEIC picture " + path + " was not decoded: " + heicError, "");
            default:
            {
                // Only PNG and JPEG: the decoder reads GIF and BMP too, which are not taken.
                if (!Picture.TryReadHeader(bytes, out var header, out var headerError) || header.Format is not (PictureFormat.Png or PictureFormat.Jpeg))
                {
                    return Failed(kind, "The file " + path + " is no PNG or JPEG picture: " + (headerError ?? header.Format.ToString()), "");
                }
                return Picture.TryDecodeUpright(bytes, Picture.MaxPixels, out var picture, out var error)
                    ? new Decoded(picture, null, null, null, null)
                    : Failed(kind, "The picture " + path + " was not decoded: " + error, "");
            }
        }
    }

    // Each decoder's failure keeps its own line: WebP names the error, the others say the picture failed to load.
    private static Decoded Failed(string kind, string reason, string errorName) => kind switch
    {
        "webp" => new Decoded(null, null, null, reason, WebPFailedLog + errorName),
        "heic" => new Decoded(null, null, null, reason, null),
        _ => new Decoded(null, null, null, reason, LoadFailedLog),
    };
}
