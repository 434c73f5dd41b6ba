namespace Velmora.Engine.Device;

/// <summary>
/// The desktop's gallery: each album is a folder under the user's pictures folder ($XDG_PICTURES_DIR,
/// else ~/Pictures), "Velmora" when no album is named. Album and file names must be plain names, so a
/// picture never lands outside its album.
/// </summary>
public sealed class DesktopGallery : IGallery
{
    public const string DefaultAlbum = "Velmora";

    /// <summary>The folder the albums live in.</summary>
    public string PicturesFolder { get; init; } = DefaultPicturesFolder();

    public static string DefaultPicturesFolder() =>
        Environment.GetEnvironmentVariable("XDG_PICTURES_DIR") is { Length: > 0 } xdg
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");

    public string SaveImage(byte[] encoded, string albumName, string fileName)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var album = string.IsNullOrWhiteSpace(albumName) ? DefaultAlbum : albumName;
        if (!IsPlainName(album) || !IsPlainName(fileName))
        {
            throw new ArgumentException($"An album and a file are plain names: \"{albumName}\", \"{fileName}\".");
        }
        var folder = Directory.CreateDirectory(Path.Combine(PicturesFolder, album)).FullName;
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, encoded);
        return path;
    }

    private static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
