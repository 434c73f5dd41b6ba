using System.Security.Cryptography;

namespace Velmora.Cloud.Auth;

/// <summary>
/// A signing key generated at first run and kept in the backend's data folder, readable by the owner only.
/// Its bytes are never written anywhere else.
/// </summary>
internal static class SecretKeyFile
{
    private const int KeyBytes = 32;

    public static byte[] LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length == KeyBytes)
            {
                return existing;
            }
            throw new InvalidDataException("The backend's signing key file " + Path.GetFileName(path) + " is damaged.");
        }
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(key);
        }
        File.Move(temporary, path, overwrite: false);
        return key;
    }
}
