using Velmora.Engine.Device;
using Velmora.Engine.Pictures;

namespace Velmora.Helpers;

public static partial class Tools
{
    /// <summary>Folder of the user's element pictures.</summary>
    public const string FOLDER_NAME = "elements";

    /// <summary>Folder of their thumbnails (longest side 128).</summary>
    public const string FOLDER_NAME_THUMBNAILS = "thumbnails";

    /// <summary>Folder of the pictures as imported, before cropping.</summary>
    public const string FOLDER_NAME_UNCROPPED = "uncropped-elements";

    /// <summary>Folder of the overlay pictures of custom backdrops.</summary>
    public const string FOLDER_NAME_CUSTOM_BACKDROPS = "custom-backdrops-images";

    /// <summary>The longest side of a user picture's thumbnail.</summary>
    public const int ThumbnailBaseSize = 128;

    /// <summary>
    /// The running loop's persistent data folder; work the loop's thread starts (worker threads, tasks)
    /// reads the same folder.
    /// </summary>
    public static string PersistentDataPath => AppFolders.PersistentDataPath;

    /// <summary>The user's picture files under the data folder.</summary>
    internal static UserPictureFiles UserFiles => new(PersistentDataPath);

    /// <summary>
    /// Whether the folder "user-elements/Sprites/" + <paramref name="folderName"/> exists and holds a file named
    /// exactly <paramref name="elementName"/>. Reads only the captured path and the file system: safe on a worker thread.
    /// </summary>
    public static bool DoesUserSpriteExistInFolder(string folderName, string? elementName) =>
        UserFiles.UserFileExists(folderName, elementName);

    /// <summary>
    /// The cache file of a downloaded cloud picture: "sprites/" + <paramref name="currentPath"/> + "/" + <paramref name="imageName"/>
    /// (the name with its ".png") under the data folder; none when either is not a plain file name, since names come
    /// from backend documents.
    /// </summary>
    public static string? GetCloudPicturePath(string currentPath, string imageName) =>
        UserFiles.CloudFilePath(currentPath, imageName);

    /// <summary>Deletes the user picture named exactly <paramref name="elementName"/>; creates a missing folder; nothing when no file has that name.</summary>
    public static void DeleteUserSpriteByName(string folderName, string? elementName) =>
        UserFiles.DeleteUserFile(folderName, elementName);

    /// <summary>The user picture scaled to a longest side of <paramref name="baseSize"/>, as PNG bytes; none when there is no such picture.</summary>
    public static byte[]? GetThumbnailBytesFromSpriteByName(string folderName, string? elementName, int baseSize) =>
        UserPictures.ThumbnailOf(UserFiles, folderName, elementName, baseSize)?.EncodePng();

    /// <summary>Writes the thumbnail of the user picture into "user-elements/Sprites/thumbnails" under the same name.</summary>
    public static void CreateThumbnailFromSpriteByName(string folderName, string? elementName, int baseSize) =>
        UserPictures.CreateThumbnail(UserFiles, folderName, elementName, baseSize);

    /// <summary>Writes the picture as PNG to <paramref name="fileName"/> inside <paramref name="path"/>, replacing any file.</summary>
    public static void SaveThumbnail(Picture texture, string path, string fileName) =>
        UserPictures.SavePng(texture, path, fileName);
}
