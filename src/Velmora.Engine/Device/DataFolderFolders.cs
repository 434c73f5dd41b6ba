using System.Globalization;

namespace Velmora.Engine.Device;

/// <summary>Something found in place of a folder or file of the data folder and moved aside untouched.</summary>
/// <param name="Path">The path it stood at.</param>
/// <param name="KeptAs">The path it is kept under now.</param>
/// <param name="Reason">Why it was not used.</param>
public sealed record KeptAsideItem(string Path, string KeptAs, string Reason);

/// <summary>
/// The one way to make or open a folder of the data folder. Each step of the folder's path must be a plain folder
/// (never a link, dangling or not, a file, a FIFO or a device); whatever stands in place of one is moved aside
/// untouched as NAME.foreign-TIME (a link is renamed itself, what it points at is never opened) and a fresh folder
/// is made. The folder is then opened without following a link and its open handle is checked to be the folder at
/// that very place inside the data folder, as <see cref="DataFolderFile"/> checks a file.
/// </summary>
public static class DataFolderFolders
{
    /// <summary>What a set-aside item's name gets after its own name, before its time stamp.</summary>
    public const string ForeignSuffix = ".foreign-";

    /// <summary>
    /// The full path of the folder <paramref name="relative"/> of <paramref name="dataFolder"/>, made when missing;
    /// each item moved aside on the way is logged and handed to <paramref name="keptAside"/>.
    /// Throws <see cref="DataFileRefusedException"/> when the folder still is not a plain folder in its place.
    /// </summary>
    public static string Ensure(string dataFolder, string relative, DateTimeOffset now, Action<KeptAsideItem>? keptAside = null)
    {
        var root = Path.GetFullPath(dataFolder);
        var parts = relative.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(part => part is "." or ".."))
        {
            throw new ArgumentException("Not a folder inside the data folder: " + relative, nameof(relative));
        }
        var current = root;
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            if (Problem(current) is { } reason)
            {
                var item = SetAside(current, reason, now);
                Log.Error("[DataFolder] " + Path.GetRelativePath(root, current) + " is not a plain folder of the data folder (" + reason
                          + "); it is kept untouched as " + Path.GetFileName(item.KeptAs) + " and a fresh folder is made.");
                keptAside?.Invoke(item);
            }
            if (!Directory.Exists(current))
            {
                Directory.CreateDirectory(current);
            }
        }
        Check(root, current);
        return current;
    }

    /// <summary>Moves the item at <paramref name="path"/> (a link itself, a file, a FIFO, a folder) aside untouched under a new name.</summary>
    public static KeptAsideItem SetAside(string path, string reason, DateTimeOffset now)
    {
        var stamp = now.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = path + ForeignSuffix + stamp;
        for (var n = 2; Exists(kept); n++)
        {
            kept = path + ForeignSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        if (UnixFiles.Supported)
        {
            if (!UnixFiles.Rename(path, kept, out var errno))
            {
                throw new IOException(path + " could not be moved aside: " + UnixFiles.Describe(errno));
            }
        }
        else if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            Directory.Move(path, kept);
        }
        else
        {
            File.Move(path, kept);
        }
        return new KeptAsideItem(path, kept, reason);
    }

    /// <summary>True when anything (a file, a folder, a dangling link) has that name.</summary>
    public static bool Exists(string path) =>
        UnixFiles.Supported ? UnixFiles.TryOwnerAndMode(path, out _, out _) : File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>Why the item at the path is not a plain folder; null when it is one or nothing is there.</summary>
    private static string? Problem(string path)
    {
        if (!UnixFiles.Supported)
        {
            if (IsLink(path))
            {
                return "it is a link";
            }
            return File.Exists(path) ? "it is a file" : null;
        }
        if (!UnixFiles.TryOwnerAndMode(path, out _, out var mode))
        {
            return null;
        }
        return (mode & UnixFiles.S_IFMT_MASK) switch
        {
            UnixFiles.S_IFDIR => null,
            UnixFiles.S_IFLNK => Directory.Exists(path) ? "it is a link to a folder" : File.Exists(path) ? "it is a link to a file" : "it is a link to nothing",
            UnixFiles.S_IFREGULAR => "it is a file",
            UnixFiles.S_IFIFO => "it is a FIFO",
            _ => "it is not a folder",
        };
    }

    // The folder is opened without following a link and must be, by the kernel's own name for the open handle, the
    // folder at this place under the data folder's real path: a link swapped in at any depth shows as another place.
    private static void Check(string root, string folder)
    {
        if (!UnixFiles.Supported)
        {
            return;
        }
        var expected = Path.Combine(UnixFiles.RealPath(root) ?? root, Path.GetRelativePath(root, folder));
        using var handle = UnixFiles.Open(folder, UnixFiles.O_RDONLY | UnixFiles.O_DIRECTORY | UnixFiles.O_NOFOLLOW | UnixFiles.O_CLOEXEC, 0, out var errno);
        if (handle.IsInvalid)
        {
            throw new DataFileRefusedException(folder, "it cannot be opened as a plain folder (" + UnixFiles.Describe(errno) + ")");
        }
        var real = UnixFiles.RealPathOf(handle);
        if (!string.Equals(real, expected, StringComparison.Ordinal))
        {
            throw new DataFileRefusedException(folder, "its real place " + (real ?? "(unknown)") + " is not " + expected);
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
