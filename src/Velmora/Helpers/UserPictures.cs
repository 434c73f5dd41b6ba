using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Helpers;

/// <summary>Decoding, thumbnails and saving of the user's picture files, over one data folder.</summary>
internal static class UserPictures
{
    private const string UndecodableWarning = "No se pudo leer la imagen ";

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
        return Decode(path);
    }

    /// <summary>The picture file at <paramref name="path"/>, decoded; none (with a warning) when it is not a picture.</summary>
    public static Picture? Decode(string path)
    {
        if (!Picture.TryDecode(File.ReadAllBytes(path), out var picture, out var error))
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

    /// <summary>Writes the picture as PNG to a plain file name inside <paramref name="path"/>, replacing any file.</summary>
    public static void SavePng(Picture picture, string path, string fileName)
    {
        if (!UserPictureFiles.IsPlainFileName(fileName))
        {
            throw new ArgumentException("Not a plain file name: " + fileName, nameof(fileName));
        }
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, fileName), picture.EncodePng());
    }
}
