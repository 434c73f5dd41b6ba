using System.Text;

namespace Velmora.Engine.Device;

/// <summary>
/// The channel by which a second start of the program hands a link to the program already running on
/// the same data folder: a folder "links" inside the data folder that only its owner may enter (0700),
/// into which the sender drops one file per link (0600, written whole and renamed into place, so the
/// receiver never sees half a file). The receiver reads every dropped file through
/// <see cref="DataFolderFile"/>, which never follows a link nor opens a FIFO, and deletes it. What it
/// reads is outside input: at most <see cref="MaxLinkBytes"/> bytes of valid UTF-8 without control
/// characters, else the file is dropped with a warning.
/// </summary>
public static class LinkInbox
{
    /// <summary>The inbox folder's name in the data folder.</summary>
    public const string FolderName = "links";

    /// <summary>How a dropped link's file name ends; the sender's temporary files end otherwise.</summary>
    public const string FileExtension = ".link";

    /// <summary>The longest link either side accepts, in UTF-8 bytes.</summary>
    public const int MaxLinkBytes = 4096;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Why a text is no link to pass on, or null when it is one.</summary>
    public static string? Problem(string? link)
    {
        if (string.IsNullOrEmpty(link))
        {
            return "it is empty";
        }
        if (Encoding.UTF8.GetByteCount(link) > MaxLinkBytes)
        {
            return "it is longer than " + MaxLinkBytes + " bytes";
        }
        return link.Any(char.IsControl) ? "it holds control characters" : null;
    }

    /// <summary>Drops one link into the inbox of <paramref name="dataFolder"/>; throws on a refused link or an unusable folder.</summary>
    public static void Send(string dataFolder, string link)
    {
        if (Problem(link) is { } problem)
        {
            throw new ArgumentException("The link cannot be passed on: " + problem + ".", nameof(link));
        }
        var folder = OpenFolder(dataFolder);
        var name = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N") + FileExtension;
        DataFolderFile.WriteAllBytes(dataFolder, Path.Combine(folder, name), Encoding.UTF8.GetBytes(link), OwnerOnlyFile);
    }

    /// <summary>
    /// Takes every link waiting in the inbox, oldest first, and deletes their files. A file that is no
    /// acceptable link is deleted too and named in a warning. An inbox folder that is not a plain folder of
    /// this user's own gives nothing.
    /// </summary>
    public static IReadOnlyList<string> Drain(string dataFolder)
    {
        string folder;
        try
        {
            folder = OpenFolder(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The link inbox cannot be used: " + e.Message);
            return [];
        }
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*" + FileExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The link inbox cannot be read: " + e.Message);
            return [];
        }
        Array.Sort(files, StringComparer.Ordinal);
        var links = new List<string>();
        foreach (var file in files)
        {
            if (Read(dataFolder, file) is { } link)
            {
                links.Add(link);
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A link file could not be removed: " + e.Message);
            }
        }
        return links;
    }

    private static string? Read(string dataFolder, string file)
    {
        var name = Path.GetFileName(file);
        try
        {
            using var stream = DataFolderFile.OpenRead(dataFolder, file);
            var buffer = new byte[MaxLinkBytes + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }
            if (length > MaxLinkBytes)
            {
                Log.Warning("The link file " + name + " was dropped: it is longer than " + MaxLinkBytes + " bytes.");
                return null;
            }
            var link = StrictUtf8.GetString(buffer, 0, length);
            if (Problem(link) is { } problem)
            {
                Log.Warning("The link file " + name + " was dropped: " + problem + ".");
                return null;
            }
            return link;
        }
        catch (DecoderFallbackException)
        {
            Log.Warning("The link file " + name + " was dropped: it is not UTF-8 text.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The link file " + name + " was dropped: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The inbox folder, created owner-only when missing. An existing one must be a real folder (not a
    /// link) owned by this user; its rights are narrowed to the owner when they are wider.
    /// </summary>
    private static string OpenFolder(string dataFolder)
    {
        var folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        if (!Path.Exists(folder))
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null || !info.Exists)
        {
            throw new DataFileRefusedException(folder, "it is not a plain folder");
        }
        if (UnixFiles.Supported)
        {
            if (!UnixFiles.TryOwnerAndMode(folder, out var owner, out _))
            {
                throw new IOException(folder + ": its owner cannot be read");
            }
            if (owner != UnixFiles.EffectiveUser)
            {
                throw new DataFileRefusedException(folder, "it belongs to another user");
            }
        }
        if (info.UnixFileMode != OwnerOnlyFolder)
        {
            info.UnixFileMode = OwnerOnlyFolder;
        }
        return folder;
    }
}
