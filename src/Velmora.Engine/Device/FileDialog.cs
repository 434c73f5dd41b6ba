namespace Velmora.Engine.Device;

/// <summary>One line of a file dialog's folder: a folder to open or a file to pick.</summary>
public readonly record struct FileDialogEntry(string Name, string Path, bool IsFolder);

/// <summary>Why a file dialog could not do what was asked.</summary>
public enum FileDialogProblem
{
    None,

    /// <summary>The folder cannot be listed (gone, or not readable).</summary>
    FolderUnreadable,

    /// <summary>A typed path names nothing.</summary>
    NothingAtPath,

    /// <summary>A typed path names a file of a kind the dialog does not pick.</summary>
    NotCovered,
}

/// <summary>
/// The desktop file dialog's state, free of any view: the folder shown, its sub-folders and the files the
/// dialog's MIME type covers ("image/*": PNG, JPEG, WebP, HEIC/HEIF, GIF and BMP, in any case), moving up and
/// into folders, and a typed path (absolute, relative to the folder, or from "~"). Hidden entries (a name
/// starting with ".") are left out; folders come first, each group in name order.
/// </summary>
public sealed class FileDialog
{
    private List<FileDialogEntry> entries = [];

    /// <summary>A dialog for <paramref name="mimeType"/> showing <paramref name="startFolder"/> (or the nearest folder above it that exists).</summary>
    public FileDialog(string mimeType, string startFolder)
    {
        ArgumentNullException.ThrowIfNull(mimeType);
        ArgumentException.ThrowIfNullOrEmpty(startFolder);
        MimeType = mimeType;
        var folder = Path.GetFullPath(startFolder);
        while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent)
        {
            folder = parent;
        }
        Folder = folder;
        Open(folder);
    }

    /// <summary>The kind of file picked.</summary>
    public string MimeType { get; }

    /// <summary>The folder shown, a full path.</summary>
    public string Folder { get; private set; }

    /// <summary>The folder's sub-folders, then the files the type covers.</summary>
    public IReadOnlyList<FileDialogEntry> Entries => entries;

    /// <summary>The last thing that could not be done; none after a success.</summary>
    public FileDialogProblem Problem { get; private set; }

    /// <summary>True when the folder has a parent to go up to.</summary>
    public bool CanGoUp => Path.GetDirectoryName(Folder) is not null;

    /// <summary>Whether the dialog's type covers the file's name.</summary>
    public bool Covers(string path) => Covers(MimeType, path);

    /// <summary>Whether <paramref name="mimeType"/> covers the file's name: by its extension, "*/*" covering everything.</summary>
    public static bool Covers(string mimeType, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (mimeType is "*/*" or "")
        {
            return true;
        }
        return ExtensionsOf(mimeType).Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);
    }

    private static string[] ExtensionsOf(string mimeType) => mimeType.ToLowerInvariant() switch
    {
        "image/*" => [".png", ".jpg", ".jpeg", ".webp", ".heic", ".heif", ".gif", ".bmp"],
        "image/png" => [".png"],
        "image/jpeg" => [".jpg", ".jpeg"],
        "image/webp" => [".webp"],
        "image/heic" or "image/heif" => [".heic", ".heif"],
        _ => [],
    };

    /// <summary>The folder a dialog starts in: that of the last pick when it still exists, else the user's pictures, else the home folder.</summary>
    public static string StartFolder(string? lastPickFolder, string picturesFolder)
    {
        if (lastPickFolder is { Length: > 0 } && Directory.Exists(lastPickFolder))
        {
            return lastPickFolder;
        }
        return Directory.Exists(picturesFolder) ? picturesFolder : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Shows <paramref name="folder"/>; false (and the folder unchanged) when it cannot be listed.</summary>
    public bool Open(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var full = Path.GetFullPath(folder);
        try
        {
            var info = new DirectoryInfo(full);
            var listed = info.EnumerateFileSystemInfos("*", new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden })
                .Where(e => !e.Name.StartsWith('.'))
                .Select(e => new FileDialogEntry(e.Name, e.FullName, IsFolder(e)))
                .Where(e => e.IsFolder || Covers(e.Name))
                .OrderBy(e => !e.IsFolder)
                .ThenBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase)
                .ToList();
            entries = listed;
            Folder = full;
            Problem = FileDialogProblem.None;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = FileDialogProblem.FolderUnreadable;
            return false;
        }
    }

    /// <summary>Shows the parent folder; false at the top.</summary>
    public bool Up() => Path.GetDirectoryName(Folder) is { } parent && Open(parent);

    /// <summary>Acts on an entry: a folder opens (none is returned), a file is the pick (its path is returned).</summary>
    public string? Activate(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, entries.Count);
        var entry = entries[index];
        if (entry.IsFolder)
        {
            Open(entry.Path);
            return null;
        }
        Problem = FileDialogProblem.None;
        return entry.Path;
    }

    /// <summary>
    /// Acts on a typed path: a folder opens (none is returned), a file the type covers is the pick (its path is
    /// returned); anything else sets <see cref="Problem"/> and returns none.
    /// </summary>
    public string? TypePath(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var typed = text.Trim();
        if (typed.Length == 0)
        {
            return null;
        }
        if (typed == "~" || typed.StartsWith("~/", StringComparison.Ordinal))
        {
            typed = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), typed.Length > 2 ? typed[2..] : "");
        }
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(Folder, typed));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problem = FileDialogProblem.NothingAtPath;
            return null;
        }
        if (Directory.Exists(full))
        {
            Open(full);
            return null;
        }
        if (!File.Exists(full))
        {
            Problem = FileDialogProblem.NothingAtPath;
            return null;
        }
        if (!Covers(full))
        {
            Problem = FileDialogProblem.NotCovered;
            return null;
        }
        Problem = FileDialogProblem.None;
        return full;
    }

    // A link to a folder lists as a folder, so it can be opened like one.
    private static bool IsFolder(FileSystemInfo entry) =>
        entry is DirectoryInfo || (entry.LinkTarget is not null && Directory.Exists(entry.FullName));
}
