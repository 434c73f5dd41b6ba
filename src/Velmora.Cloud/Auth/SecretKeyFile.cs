using System.Globalization;
using System.Security.Cryptography;
using Velmora.Engine.Device;

namespace Velmora.Cloud.Auth;

/// <summary>
/// A signing key generated at first run and kept in the backend's data folder, readable by the owner only.
/// Its bytes are never written anywhere else. A key file that is empty, short, long, a link or unreadable is
/// moved aside (".damaged-" and a time) and a new key made: tokens signed with the old one stop being accepted.
/// </summary>
internal static class SecretKeyFile
{
    /// <summary>What a set-aside key file's name gets, before its time stamp.</summary>
    public const string DamagedSuffix = ".damaged-";

    private const int KeyBytes = 32;

    /// <summary>The key, and whether it was made new in place of a damaged one.</summary>
    public static (byte[] Key, bool Replaced) LoadOrCreate(string path, TimeProvider clock)
    {
        var replaced = false;
        if (BackendFileGuard.IsLink(path))
        {
            SetAside(path, "it is a link", clock);
            replaced = true;
        }
        else if (File.Exists(path) || Directory.Exists(path))
        {
            var problem = Problem(path, out var existing);
            if (problem is null)
            {
                return (existing, false);
            }
            SetAside(path, problem, clock);
            replaced = true;
        }
        return (Create(path), replaced);
    }

    private static string? Problem(string path, out byte[] key)
    {
        key = [];
        try
        {
            // Never through a link or from a FIFO: those are refused, and a refused key is a damaged one.
            key = DataFolderFile.ReadAllBytes(Path.GetDirectoryName(path)!, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
        return key.Length == KeyBytes ? null : "it holds " + key.Length.ToString(CultureInfo.InvariantCulture) + " bytes, not " + KeyBytes.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetAside(string path, string reason, TimeProvider clock)
    {
        var kept = path + DamagedSuffix + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept) || BackendFileGuard.IsLink(kept); n++)
        {
            kept = path + DamagedSuffix + clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        if (Directory.Exists(path) && !BackendFileGuard.IsLink(path))
        {
            Directory.Move(path, kept);
        }
        else
        {
            File.Move(path, kept);
        }
        Log.Error("[EmbeddedBackend] The signing key file " + Path.GetFileName(path) + " is damaged (" + reason + "); it is kept as "
                  + Path.GetFileName(kept) + " and a new key is made, so signed-in users sign in again.");
    }

    private static byte[] Create(string path)
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        DataFolderFile.WriteAllBytes(Path.GetDirectoryName(path)!, path, key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}
