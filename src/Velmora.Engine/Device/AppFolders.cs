using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>
/// The three folders the app works with: the persistent data folder (writable, kept between runs),
/// the temporary folder, and the install folder (the program's shipped files, read-only). They are the
/// <see cref="AppFolderPaths"/> registered on the running loop; outside a loop, or before the
/// composition registers them, the defaults.
/// </summary>
public static class AppFolders
{
    /// <summary>The writable data folder.</summary>
    public static string PersistentDataPath => Registered?.PersistentDataPath ?? DefaultPersistentDataPath();

    /// <summary>A folder for files that may be thrown away.</summary>
    public static string TemporaryPath => Registered?.TemporaryPath ?? AppFolderPaths.DefaultTemporaryPath();

    /// <summary>The folder the program's shipped files are in.</summary>
    public static string InstallPath => Registered?.InstallPath ?? AppContext.BaseDirectory;

    private static AppFolderPaths? Registered => EngineLoop.Ambient?.Services.Find<AppFolderPaths>();

    /// <summary>The default data folder: $XDG_DATA_HOME/Velmora, else ~/.local/share/Velmora.</summary>
    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Velmora");
    }
}
