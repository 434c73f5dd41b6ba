namespace Velmora.Engine.Device;

/// <summary>
/// The desktop has no share sheet: a shared file is copied, its name kept, into "Velmora/Shared" under the user's
/// pictures folder and that folder is opened in the file manager, from where the user sends it on. Subject and
/// text have nowhere to go and are logged.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public const string SharedFolderName = "Shared";

    /// <summary>The folder the "Velmora" album lives in.</summary>
    public string PicturesFolder { get; init; } = DesktopGallery.DefaultPicturesFolder();

    /// <summary>Whether the shared folder is opened after the copy (a test host leaves it closed).</summary>
    public bool OpenFolder { get; init; } = true;

    /// <summary>The folder shared files are copied into.</summary>
    public string SharedFolder => Path.Combine(PicturesFolder, DesktopGallery.DefaultAlbum, SharedFolderName);

    public string Share(string filePath, string subject, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException("The file to share does not exist.", filePath);
        }
        var folder = Directory.CreateDirectory(SharedFolder).FullName;
        var target = Path.Combine(folder, Path.GetFileName(filePath));
        File.Copy(filePath, target, overwrite: true);
        Log.Info($"Shared \"{Path.GetFileName(filePath)}\": {subject} {text}");
        if (OpenFolder)
        {
            UrlOpener.OpenFolder(folder);
        }
        return target;
    }
}
