namespace Velmora.Engine.Device;

/// <summary>
/// Reads a file the user picked, which lies anywhere on the machine (so <see cref="DataFolderFile"/>, which
/// keeps to the data folder, does not serve). Its links are resolved to its real path, it is opened without
/// blocking (a FIFO cannot hang the program), and the open handle must be a regular file of at most
/// <see cref="MaxBytes"/>; the size is checked on the handle before anything is read and again while reading,
/// so a file that grows meanwhile is refused too.
/// </summary>
public static class PickedFile
{
    /// <summary>The largest picked file read: 64 MiB, far above any phone photo.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The whole content of the picked file; throws <see cref="FileNotFoundException"/>, <see cref="DataFileRefusedException"/> or another <see cref="IOException"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        var full = Path.GetFullPath(path);
        if (!UnixFiles.Supported)
        {
            return ReadPortable(full, maxBytes);
        }
        var real = UnixFiles.RealPath(full) ?? throw new FileNotFoundException("No file at " + full, full);
        var handle = UnixFiles.Open(real, UnixFiles.O_RDONLY | UnixFiles.O_NONBLOCK | UnixFiles.O_CLOEXEC, 0, out var errno);
        if (handle.IsInvalid)
        {
            throw errno switch
            {
                UnixFiles.ENOENT or UnixFiles.ENOTDIR => new FileNotFoundException("No file at " + full, full),
                UnixFiles.ENXIO => new DataFileRefusedException(full, "it is not a regular file"),
                UnixFiles.EACCES or UnixFiles.EPERM => new UnauthorizedAccessException("Access to " + full + " is denied"),
                _ => new IOException(full + ": " + UnixFiles.Describe(errno)),
            };
        }
        using (handle)
        {
            if (!UnixFiles.IsRegularFile(handle, out var size, out errno))
            {
                throw errno == 0
                    ? new DataFileRefusedException(full, "it is not a regular file")
                    : new IOException(full + ": " + UnixFiles.Describe(errno));
            }
            CheckSize(full, size, maxBytes);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return ReadAtMost(stream, full, size, maxBytes);
        }
    }

    /// <summary>As <see cref="ReadAllBytes"/>, giving false and the reason in place of an exception.</summary>
    public static bool TryReadAllBytes(string path, out byte[] bytes, out string? error, long maxBytes = MaxBytes)
    {
        bytes = [];
        try
        {
            bytes = ReadAllBytes(path, maxBytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void CheckSize(string full, long size, long maxBytes)
    {
        if (size > maxBytes)
        {
            throw new DataFileRefusedException(full, "it is " + Log.Num(size) + " bytes, more than the " + Log.Num(maxBytes) + " allowed");
        }
    }

    private static byte[] ReadAtMost(Stream stream, string full, long expected, long maxBytes)
    {
        using var buffer = new MemoryStream((int)Math.Min(expected, maxBytes));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            CheckSize(full, buffer.Length, maxBytes);
        }
        return buffer.ToArray();
    }

    // Elsewhere than Linux: the path's type and size, then a bounded read.
    private static byte[] ReadPortable(string full, long maxBytes)
    {
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            throw Directory.Exists(full)
                ? new DataFileRefusedException(full, "it is not a regular file")
                : new FileNotFoundException("No file at " + full, full);
        }
        CheckSize(full, info.Length, maxBytes);
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        return ReadAtMost(stream, full, info.Length, maxBytes);
    }
}
