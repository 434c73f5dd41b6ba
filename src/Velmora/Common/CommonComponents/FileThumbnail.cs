using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Common.CommonComponents;

/// <summary>A picked-file-to-be's thumbnail for the file dialog: the picture, upright, cut to a centred square of the given side; safe on a worker.</summary>
public static class FileThumbnail
{
    /// <summary>The square thumbnail of the picture file, or none when it cannot be read or decoded.</summary>
    public static Picture? Make(string path, int side)
    {
        if (!PickedFile.TryReadAllBytes(path, out var bytes, out _))
        {
            return null;
        }
        var extension = Path.GetExtension(path).ToLowerInvariant();
        Picture? picture;
        var decoded = extension is ".heic" or ".heif"
            ? HeicDecoder.Shared.TryDecode(bytes, Picture.MaxPixels, out picture, out _)
            : Picture.TryDecodeUpright(bytes, Picture.MaxPixels, out picture, out _);
        if (!decoded || picture is null)
        {
            return null;
        }
        var square = Math.Min(picture.Width, picture.Height);
        var cut = picture.Crop((picture.Width - square) / 2, (picture.Height - square) / 2, square, square);
        return square > side ? cut.Resize(side, side) : cut;
    }
}
