using Velmora.Engine.Device;
using Velmora.Helpers;

namespace Velmora;

/// <summary>
/// The folders the program keeps in its data folder, checked at every launch before any service opens them: each is
/// made a plain folder in its place (what stands there instead is moved aside untouched), so no link, file or FIFO
/// left there makes a service read, write or delete files elsewhere. What was moved aside is kept for the first
/// screen's notice.
/// </summary>
public sealed class DataFolderLayout
{
    /// <summary>The interface text of the first screen's notice; the kept names follow it.</summary>
    public const int NoticeTextId = 762;

    private DataFolderLayout(string dataFolder, IReadOnlyList<KeptAsideItem> keptAside)
    {
        DataFolder = dataFolder;
        KeptAside = keptAside;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string DataFolder { get; }

    /// <summary>The folders of the data folder, outer ones before the folders inside them.</summary>
    public static IReadOnlyList<string> Folders(string? analyticsFolder) =>
    [
        AppComposition.BackendFolderName,
        Path.Combine(AppComposition.BackendFolderName, "inbox"),
        Path.Combine(AppComposition.BackendFolderName, "outbox"),
        Path.Combine(AppComposition.BackendFolderName, "storage"),
        .. analyticsFolder is null ? Array.Empty<string>() : [analyticsFolder],
        HomeScene.ProjectThumbnails.FolderName,
        UserPictureFiles.UserElementsFolder,
        Path.Combine(UserPictureFiles.UserElementsFolder, UserPictureFiles.SpritesFolder),
        UserPictureFiles.CloudSpritesFolder,
        LinkInbox.FolderName,
        ScreenshotDetector.FolderName,
    ];

    /// <summary>The folder inside the data folder that holds the file at <paramref name="relativeFile"/>; none when it lies
    /// in the data folder itself or elsewhere.</summary>
    public static string? FolderOf(string relativeFile)
    {
        if (Path.IsPathRooted(relativeFile))
        {
            return null;
        }
        var folder = Path.GetDirectoryName(relativeFile);
        return string.IsNullOrEmpty(folder) || folder.Split(['/', '\\']).Any(part => part is "..") ? null : folder;
    }

    /// <summary>What was found in place of a folder and moved aside at this launch.</summary>
    public IReadOnlyList<KeptAsideItem> KeptAside { get; }

    /// <summary>Makes every folder of <paramref name="dataFolder"/> a plain folder in its place.</summary>
    public static DataFolderLayout Prepare(string dataFolder, string? analyticsFolder, DateTimeOffset now)
    {
        var kept = new List<KeptAsideItem>();
        foreach (var folder in Folders(analyticsFolder).Distinct(StringComparer.Ordinal))
        {
            DataFolderFolders.Ensure(dataFolder, folder, now, kept.Add);
        }
        return new DataFolderLayout(Path.GetFullPath(dataFolder), kept);
    }
}
