using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine.Device;

/// <summary>
/// The few calls of the C library that .NET does not offer: opening without following a final link
/// and without blocking, the type and size of an open handle, the real path of a path or handle, and
/// an advisory lock. Linux only; the flag values differ between processor families.
/// </summary>
internal static partial class UnixFiles
{
    public const int ENOENT = 2;
    public const int EACCES = 13;
    public const int EPERM = 1;
    public const int ENOTDIR = 20;
    public const int EISDIR = 21;
    public const int EEXIST = 17;
    public const int ELOOP = 40;
    public const int EWOULDBLOCK = 11;
    public const int ENXIO = 6;

    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int O_CREAT = 0x40;
    public const int O_EXCL = 0x80;
    public const int O_APPEND = 0x400;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;

    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    public const int LOCK_UN = 8;

    private const int AT_EMPTY_PATH = 0x1000;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint STATX_MODE = 0x2;
    private const uint STATX_UID = 0x8;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;

    /// <summary>True on the systems these calls work on.</summary>
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>O_NOFOLLOW: one of the two open flags whose value the processor family decides.</summary>
    public static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>O_DIRECTORY: the open fails unless the path is a folder.</summary>
    public static int O_DIRECTORY => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;

    /// <summary>The type bits of a mode.</summary>
    public const int S_IFMT_MASK = 0xF000;
    public const int S_IFDIR = 0x4000;
    public const int S_IFLNK = 0xA000;
    public const int S_IFIFO = 0x1000;
    public const int S_IFREGULAR = 0x8000;

    /// <summary>Opens <paramref name="path"/>; a negative handle and the error number when it fails.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode, out int errno)
    {
        var fd = OpenNative(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: fd >= 0);
    }

    /// <summary>Whether the open handle is a regular file, and its size.</summary>
    public static unsafe bool IsRegularFile(SafeFileHandle handle, out long size, out int errno)
    {
        var buffer = stackalloc byte[256];
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                size = 0;
                return false;
            }
        }
        finally
        {
            if (ok)
            {
                handle.DangerousRelease();
            }
        }
        errno = 0;
        var mode = *(ushort*)(buffer + 28);
        size = *(long*)(buffer + 40);
        return (mode & S_IFMT) == S_IFREG;
    }

    /// <summary>The owner's user id and the full mode (type and permission bits) of a path, not following a final link; false when it cannot be read.</summary>
    public static unsafe bool TryOwnerAndMode(string path, out uint owner, out int mode)
    {
        var buffer = stackalloc byte[256];
        owner = 0;
        mode = 0;
        if (Statx(-100, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_MODE | STATX_UID, buffer) != 0)
        {
            return false;
        }
        owner = *(uint*)(buffer + 20);
        mode = *(ushort*)(buffer + 28);
        return true;
    }

    /// <summary>The user id this process acts as.</summary>
    public static uint EffectiveUser => GetEffectiveUser();

    /// <summary>The real path of what the open handle refers to, as the kernel names it.</summary>
    public static string? RealPathOf(SafeFileHandle handle)
    {
        try
        {
            var link = new FileInfo("/proc/self/fd/" + handle.DangerousGetHandle().ToInt64()).LinkTarget;
            return link is null || link.EndsWith(" (deleted)", StringComparison.Ordinal) ? null : link;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The real path of <paramref name="path"/> with every link resolved; none when it does not exist.</summary>
    public static string? RealPath(string path)
    {
        var resolved = RealPathNative(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Free(resolved);
        }
    }

    /// <summary>An advisory lock on the open handle; false with the error number when it is not granted.</summary>
    public static bool Flock(SafeFileHandle handle, int operation, out int errno)
    {
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            var result = FlockNative((int)handle.DangerousGetHandle(), operation);
            errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            return result == 0;
        }
        finally
        {
            if (ok)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Forces the written bytes of the handle to the disk.</summary>
    public static bool Fsync(SafeFileHandle handle)
    {
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            return FsyncNative((int)handle.DangerousGetHandle()) == 0;
        }
        finally
        {
            if (ok)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Renames a path itself (a link is renamed, never what it points at); false with the error number when it fails.</summary>
    public static bool Rename(string from, string to, out int errno)
    {
        var ok = RenameNative(from, to) == 0;
        errno = ok ? 0 : Marshal.GetLastPInvokeError();
        return ok;
    }

    /// <summary>The text of an error number.</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameNative(string from, string to);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr pointer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockNative(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FsyncNative(int fd);
}
