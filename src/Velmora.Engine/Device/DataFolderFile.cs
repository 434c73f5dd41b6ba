using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine.Device;

/// <summary>
/// The one way to open a file of the data folder. The file is opened without following a final link
/// and without blocking (a FIFO cannot hang the program), and the open handle itself is then checked:
/// it must be a regular file whose real path lies inside the folder's real path. Checking the handle
/// rather than the path leaves no time between check and open for the file to be swapped. A data
/// folder that is itself a link still works, since both sides are compared by their real paths.
/// A missing file raises <see cref="FileNotFoundException"/>; a refused one
/// <see cref="DataFileRefusedException"/> (an <see cref="IOException"/>).
/// </summary>
public static class DataFolderFile
{
    private const UnixFileMode DefaultMode =
        UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>Opens <paramref name="path"/> (absolute, or relative to <paramref name="folder"/>) for reading.</summary>
    public static FileStream OpenRead(string folder, string path)
    {
        var (folderReal, full) = Resolve(folder, path);
        if (!UnixFiles.Supported)
        {
            return OpenReadPortable(folderReal, full);
        }
        var handle = UnixFiles.Open(full, UnixFiles.O_RDONLY | UnixFiles.O_NOFOLLOW | UnixFiles.O_NONBLOCK | UnixFiles.O_CLOEXEC, 0, out var errno);
        if (handle.IsInvalid)
        {
            throw errno switch
            {
                UnixFiles.ENOENT or UnixFiles.ENOTDIR => new FileNotFoundException("No file at " + full, full),
                UnixFiles.ELOOP => new DataFileRefusedException(full, "it is a link"),
                UnixFiles.ENXIO => new DataFileRefusedException(full, "it is not a regular file"),
                UnixFiles.EACCES or UnixFiles.EPERM => new UnauthorizedAccessException("Access to " + full + " is denied"),
                _ => new IOException(full + ": " + UnixFiles.Describe(errno)),
            };
        }
        try
        {
            CheckHandle(handle, folderReal, full);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole content of a data-folder file.</summary>
    public static byte[] ReadAllBytes(string folder, string path)
    {
        using var stream = OpenRead(folder, path);
        return ReadToEnd(stream);
    }

    /// <summary>
    /// The rest of an opened file in one array sized from its length, so a large picture is read once rather than
    /// into a growing buffer and copied out again. A file that shrinks or grows while it is read comes out as read.
    /// </summary>
    private static byte[] ReadToEnd(FileStream stream)
    {
        var expected = stream.CanSeek ? stream.Length - stream.Position : 0;
        if (expected is <= 0 or > int.MaxValue)
        {
            // Files that report no size (some kernel files) are read in chunks.
            using var grown = new MemoryStream();
            stream.CopyTo(grown);
            return grown.ToArray();
        }
        var bytes = GC.AllocateUninitializedArray<byte>((int)expected);
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                return bytes.AsSpan(0, read).ToArray();
            }
            read += n;
        }
        var next = stream.ReadByte();
        if (next < 0)
        {
            return bytes;
        }
        using var rest = new MemoryStream(bytes.Length * 2);
        rest.Write(bytes);
        rest.WriteByte((byte)next);
        stream.CopyTo(rest);
        return rest.ToArray();
    }

    /// <summary>The whole content of a data-folder file as text (UTF-8 unless a byte-order mark says otherwise).</summary>
    public static string ReadAllText(string folder, string path)
    {
        using var reader = new StreamReader(OpenRead(folder, path), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The content of a data-folder file; false when it is missing (silently) or refused or unreadable
    /// (with a warning naming the file and why), so callers treat both like an absent file.
    /// </summary>
    public static bool TryReadAllBytes(string folder, string path, out byte[] bytes)
    {
        bytes = [];
        try
        {
            bytes = ReadAllBytes(folder, path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data file " + path + " was not read: " + e.Message);
            return false;
        }
    }

    /// <summary>As <see cref="TryReadAllBytes"/>, as text.</summary>
    public static bool TryReadAllText(string folder, string path, out string text)
    {
        text = "";
        try
        {
            text = ReadAllText(folder, path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The data file " + path + " was not read: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Writes a data-folder file whole: into a new temporary file beside it, forced to the disk, then
    /// renamed over the old one, so a crash leaves the old file whole and a link at the path is replaced,
    /// never written through.
    /// </summary>
    public static void WriteAllBytes(string folder, string path, ReadOnlySpan<byte> bytes, UnixFileMode mode = DefaultMode)
    {
        var (folderReal, full) = Resolve(folder, path);
        var parent = Path.GetDirectoryName(full)!;
        var parentReal = RealPathOrSelf(parent);
        if (parentReal != folderReal && !IsInside(parentReal, folderReal))
        {
            throw new DataFileRefusedException(full, "its folder lies outside " + folderReal);
        }
        var temporary = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Appends to a data-folder file, creating it when missing. Like reading, the file is opened without following a
    /// final link and the open handle is checked to be a plain file inside the folder, so nothing is written through a link.
    /// </summary>
    public static void AppendAllBytes(string folder, string path, ReadOnlySpan<byte> bytes, UnixFileMode mode = DefaultMode)
    {
        var (folderReal, full) = Resolve(folder, path);
        if (!UnixFiles.Supported)
        {
            if (new FileInfo(full).LinkTarget is not null)
            {
                throw new DataFileRefusedException(full, "it is a link");
            }
            using var portable = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.Read);
            portable.Write(bytes);
            return;
        }
        var flags = UnixFiles.O_WRONLY | UnixFiles.O_APPEND | UnixFiles.O_CREAT | UnixFiles.O_NOFOLLOW | UnixFiles.O_NONBLOCK | UnixFiles.O_CLOEXEC;
        var handle = UnixFiles.Open(full, flags, (int)mode, out var errno);
        if (handle.IsInvalid)
        {
            throw errno switch
            {
                UnixFiles.ENOENT or UnixFiles.ENOTDIR => new DirectoryNotFoundException("No folder for " + full),
                UnixFiles.ELOOP => new DataFileRefusedException(full, "it is a link"),
                UnixFiles.ENXIO or UnixFiles.EISDIR => new DataFileRefusedException(full, "it is not a regular file"),
                UnixFiles.EACCES or UnixFiles.EPERM => new UnauthorizedAccessException("Access to " + full + " is denied"),
                _ => new IOException(full + ": " + UnixFiles.Describe(errno)),
            };
        }
        try
        {
            CheckHandle(handle, folderReal, full);
            using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Write(bytes);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The folder's real path and the asked path made absolute; a path outside the folder is refused.</summary>
    private static (string FolderReal, string Full) Resolve(string folder, string path)
    {
        var folderFull = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(folderFull, path));
        if (!IsInside(full, folderFull))
        {
            throw new DataFileRefusedException(full, "it lies outside " + folderFull);
        }
        return (RealPathOrSelf(folderFull), full);
    }

    private static void CheckHandle(SafeFileHandle handle, string folderReal, string full)
    {
        if (!UnixFiles.IsRegularFile(handle, out _, out var errno))
        {
            throw errno == 0
                ? new DataFileRefusedException(full, "it is not a regular file")
                : new IOException(full + ": " + UnixFiles.Describe(errno));
        }
        var real = UnixFiles.RealPathOf(handle);
        if (real is null || !IsInside(real, folderReal))
        {
            throw new DataFileRefusedException(full, "its real place " + (real ?? "(unknown)") + " lies outside " + folderReal);
        }
    }

    /// <summary>Elsewhere than Linux: the same checks on the path just before and on the handle's name after opening.</summary>
    private static FileStream OpenReadPortable(string folderReal, string full)
    {
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            throw Directory.Exists(full)
                ? new DataFileRefusedException(full, "it is not a regular file")
                : new FileNotFoundException("No file at " + full, full);
        }
        if (info.LinkTarget is not null)
        {
            throw new DataFileRefusedException(full, "it is a link");
        }
        var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!IsInside(RealPathOrSelf(stream.Name), folderReal))
        {
            stream.Dispose();
            throw new DataFileRefusedException(full, "it lies outside " + folderReal);
        }
        return stream;
    }

    private static string RealPathOrSelf(string path) =>
        (UnixFiles.Supported ? UnixFiles.RealPath(path) : null) ?? Path.GetFullPath(path);

    private static bool IsInside(string path, string folder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var root = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, comparison);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind is only clutter; the error that matters is the one rethrown.
        }
    }
}
