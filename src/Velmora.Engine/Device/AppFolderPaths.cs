namespace Velmora.Engine.Device;

/// <summary>The folders of one running app, as full paths; the composition root registers them on its loop.</summary>
public sealed record AppFolderPaths
{
    /// <summary>Folders on <paramref name="persistentDataPath"/> (created here), with the default temporary and install folders unless given.</summary>
    public AppFolderPaths(string persistentDataPath, string? temporaryPath = null, string? installPath = null)
    {
        Directory.CreateDirectory(persistentDataPath);
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        TemporaryPath = Path.GetFullPath(temporaryPath ?? DefaultTemporaryPath());
        InstallPath = Path.GetFullPath(installPath ?? AppContext.BaseDirectory);
    }

    /// <summary>The writable data folder, kept between runs.</summary>
    public string PersistentDataPath { get; }

    /// <summary>A folder for files that may be thrown away.</summary>
    public string TemporaryPath { get; }

    /// <summary>The folder of the program's shipped files.</summary>
    public string InstallPath { get; }

    /// <summary>The default temporary folder.</summary>
    public static string DefaultTemporaryPath() => Path.Combine(Path.GetTempPath(), "Velmora");
}
