using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Helpers;

/// <summary>Decoding, thumbnails and saving of the user's picture files, over one data folder.</summary>
internal static class UserPictures
{
    private const string UndecodableWarning = "No se pudo leer la imagen ";

    /// <summary>
    /// The largest side a user or cached cloud picture may declare. The app stores pictures at most 1,024 pixels
    /// on the longest side, so four times that leaves room for imported files and bounds the memory of one decode.
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>The picture named exactly <paramref name="elementName"/> in the user folder (created when missing), decoded; none when absent or undecodable.</summary>
    public static Picture? Load(UserPictureFiles files, string folderName, string? elementName)
    {
        if (UserPictureFiles.IsPlainFileName(folderName))
        {
            files.EnsureUserFolder(folderName);
        }
        var path = files.FindUserFile(folderName, elementName);
        if (path is null)
        {
            return null;
        }
        return Decode(files.PersistentDataPath, path);
    }

    /// <summary>
    /// The picture file at <paramref name="path"/> inside <paramref name="dataFolder"/>, decoded; none (with a warning)
    /// when it cannot be read safely, is not a picture, or its header declares more than <see cref="MaxSide"/> pixels a side.
    /// </summary>
    public static Picture? Decode(string dataFolder, string path)
    {
        if (!DataFolderFile.TryReadAllBytes(dataFolder, path, out var bytes))
        {
            Log.Warning(UndecodableWarning + path);
            return null;
        }
        // The size is checked on the header, before any pixel memory is taken: a few bytes can declare a huge picture.
        if (Picture.TryReadHeader(bytes, out var header, out _) && (header.Width > MaxSide || header.Height > MaxSide))
        {
            Log.Warning(UndecodableWarning + path + ": " + Log.Num(header.Width) + "x" + Log.Num(header.Height)
                + " is larger than " + Log.Num(MaxSide) + " pixels a side");
            return null;
        }
        if (!Picture.TryDecode(bytes, out var picture, out var error))
        {
            Log.Warning(UndecodableWarning + path + ": " + error);
            return null;
        }
        return picture;
    }

    /// <summary>The user picture scaled to a longest side of <paramref name="baseSize"/>; none when there is no such picture.</summary>
    public static Picture? ThumbnailOf(UserPictureFiles files, string folderName, string? elementName, int baseSize)
    {
        var picture = Load(files, folderName, elementName);
        if (picture is null)
        {
            return null;
        }
        var (width, height) = PictureSizes.Thumbnail(picture.Width, picture.Height, baseSize);
        return PictureOperations.ScaleTexture(picture, Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Writes the thumbnail of the user picture into the thumbnails folder under the same name; nothing when there is no such picture.</summary>
    public static void CreateThumbnail(UserPictureFiles files, string folderName, string? elementName, int baseSize)
    {
        var thumbnail = ThumbnailOf(files, folderName, elementName, baseSize);
        if (thumbnail is null || elementName is null)
        {
            return;
        }
        SavePng(thumbnail, files.EnsureUserFolder(Tools.FOLDER_NAME_THUMBNAILS), elementName);
    }

    /// <summary>Writes the picture as PNG to a plain file name inside <paramref name="path"/>, replacing any file (a link there is replaced, never written through).</summary>
    public static void SavePng(Picture picture, string path, string fileName)
    {
        if (!UserPictureFiles.IsPlainFileName(fileName))
        {
            throw new ArgumentException("Not a plain file name: " + fileName, nameof(fileName));
        }
        Directory.CreateDirectory(path);
        DataFolderFile.WriteAllBytes(path, Path.Combine(path, fileName), picture.EncodePng());
    }
}
