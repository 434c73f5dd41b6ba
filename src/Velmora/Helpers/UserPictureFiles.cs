using Velmora.Engine.Device;

namespace Velmora.Helpers;

/// <summary>
/// The user's picture files under a data folder: "user-elements/Sprites/" + folder, one file per picture,
/// and the downloaded cloud pictures under "sprites/" + folder. Picture names come from stored rows and
/// downloaded documents, so a name is only ever taken as one plain file name inside its folder: no separators,
/// no wildcards, not "." or "..", matched exactly. Only file-system queries: safe on a worker thread.
/// </summary>
public sealed class UserPictureFiles(string persistentDataPath)
{
    public const string UserElementsFolder = "user-elements";
    public const string SpritesFolder = "Sprites";
    public const string CloudSpritesFolder = "sprites";
    private const string RefusedNameWarning = "Nombre de imagen no válido: ";

    private static readonly char[] Wildcards = ['*', '?'];

    // Asked for every stored name the editors check; the framework gives a fresh copy of the list on each call.
    private static readonly System.Buffers.SearchValues<char> InvalidNameChars = System.Buffers.SearchValues.Create(Path.GetInvalidFileNameChars());

    /// <summary>The data folder the files lie under.</summary>
    public string PersistentDataPath { get; } = persistentDataPath;

    /// <summary>The folder "user-elements/Sprites/" + <paramref name="folderName"/> under the data folder.</summary>
    public string UserFolder(string folderName) =>
        Path.Combine(PersistentDataPath, UserElementsFolder, SpritesFolder, folderName);

    /// <summary>
    /// Creates the user folder when it is missing and gives its path; a link, a file or a FIFO in place of it or of a
    /// folder above it is moved aside first, so pictures are never written through one.
    /// </summary>
    public string EnsureUserFolder(string folderName) =>
        DataFolderFolders.Ensure(PersistentDataPath, Path.Combine(UserElementsFolder, SpritesFolder, folderName), DateTimeOffset.UtcNow);

    /// <summary>
    /// The path of the user picture <paramref name="elementName"/> in <paramref name="folderName"/> when that file
    /// exists; none when it does not, or when either name is not a plain file name (a refused name is logged).
    /// </summary>
    public string? FindUserFile(string folderName, string? elementName)
    {
        var path = ResolveUserPath(folderName, elementName);
        return path is not null && File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The path the user picture would have, or none (logged) when a name is refused. Nothing is touched on disk.
    /// </summary>
    public string? ResolveUserPath(string folderName, string? elementName)
    {
        if (elementName is null)
        {
            return null;
        }
        if (!IsPlainFileName(folderName) || !IsPlainFileName(elementName))
        {
            Log.Warning(RefusedNameWarning + folderName + "/" + elementName);
            return null;
        }
        return InsideFolder(UserFolder(folderName), elementName);
    }

    /// <summary>Whether the user folder exists and holds a file named exactly <paramref name="elementName"/>.</summary>
    public bool UserFileExists(string folderName, string? elementName) => FindUserFile(folderName, elementName) is not null;

    /// <summary>
    /// Deletes the user picture named exactly <paramref name="elementName"/>, creating the folder when it is missing.
    /// A refused name or a missing file deletes nothing. Whether a file was deleted is returned.
    /// </summary>
    public bool DeleteUserFile(string folderName, string? elementName)
    {
        if (IsPlainFileName(folderName))
        {
            EnsureUserFolder(folderName);
        }
        var path = FindUserFile(folderName, elementName);
        if (path is null)
        {
            return false;
        }
        File.Delete(path);
        return true;
    }

    /// <summary>The path of a downloaded cloud picture "sprites/" + folder + "/" + name, or none (logged) when a name is refused.</summary>
    public string? CloudFilePath(string currentPath, string imageName)
    {
        // A cache folder may be nested ("creations/thumbs"), each of its parts a plain name.
        if (string.IsNullOrEmpty(currentPath) || !currentPath.Split('/').All(IsPlainFileName) || !IsPlainFileName(imageName))
        {
            Log.Warning(RefusedNameWarning + currentPath + "/" + imageName);
            return null;
        }
        return InsideFolder(Path.Combine(PersistentDataPath, CloudSpritesFolder, currentPath), imageName);
    }

    /// <summary>
    /// A plain file name: not empty, not "." or "..", no directory separator, no wildcard, no character the
    /// file system forbids in a name, and not rooted.
    /// </summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name != "." && name != ".."
        && name.IndexOfAny(Wildcards) < 0
        && name.IndexOf('/') < 0 && name.IndexOf('\\') < 0
        && name.AsSpan().IndexOfAny(InvalidNameChars) < 0
        && !Path.IsPathRooted(name);

    /// <summary>The name joined to the folder, or none when the resolved path would leave the folder.</summary>
    private static string? InsideFolder(string folder, string name)
    {
        var folderFull = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(folderFull, name));
        return string.Equals(Path.GetDirectoryName(full), folderFull, StringComparison.Ordinal) ? full : null;
    }
}
