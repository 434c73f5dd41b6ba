using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine.Device;

/// <summary>
/// The claim of one program on one data folder: an exclusive advisory lock (flock) on the file
/// "velmora.lock" in the folder, held while this object lives. The system drops the lock when the
/// program ends in any way, so a killed program never leaves the folder claimed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file in the data folder.</summary>
    public const string FileName = "velmora.lock";

    private readonly SafeFileHandle handle;

    private DataFolderLock(SafeFileHandle handle, string path)
    {
        this.handle = handle;
        FilePath = path;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the folder; none when another program holds it. The lock file is created when missing and
    /// never followed when it is a link. Errors other than a held lock (no such folder, no rights) are raised.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (!UnixFiles.Supported)
        {
            return TryAcquirePortable(path);
        }
        var handle = UnixFiles.Open(path, UnixFiles.O_RDWR | UnixFiles.O_CREAT | UnixFiles.O_NOFOLLOW | UnixFiles.O_NONBLOCK | UnixFiles.O_CLOEXEC, 0b110_100_100, out var errno);
        if (handle.IsInvalid)
        {
            throw errno == UnixFiles.ELOOP
                ? new DataFileRefusedException(path, "it is a link")
                : new IOException(path + ": " + UnixFiles.Describe(errno));
        }
        if (!UnixFiles.IsRegularFile(handle, out _, out _))
        {
            handle.Dispose();
            throw new DataFileRefusedException(path, "it is not a regular file");
        }
        if (UnixFiles.Flock(handle, UnixFiles.LOCK_EX | UnixFiles.LOCK_NB, out errno))
        {
            return new DataFolderLock(handle, path);
        }
        handle.Dispose();
        return errno == UnixFiles.EWOULDBLOCK ? null : throw new IOException(path + ": " + UnixFiles.Describe(errno));
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => handle.Dispose();

    /// <summary>Elsewhere than Linux: a file opened with no sharing is the same claim.</summary>
    private static DataFolderLock? TryAcquirePortable(string path)
    {
        try
        {
            return new DataFolderLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            return null;
        }
    }
}
