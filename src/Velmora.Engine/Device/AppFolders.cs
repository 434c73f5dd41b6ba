namespace Velmora.Engine.Device;

/// <summary>
/// The three folders the app works with: the persistent data folder (writable, kept between runs),
/// the temporary folder, and the install folder (the program's shipped files, read-only).
/// The values are captured once at start-up; tests set their own.
/// </summary>
public static class AppFolders
{
    private static string? persistentDataPath;
    private static string? temporaryPath;
    private static string? installPath;

    /// <summary>The writable data folder; created when it is first set.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistentDataPath();
        set
        {
            Directory.CreateDirectory(value);
            persistentDataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>A folder for files that may be thrown away.</summary>
    public static string TemporaryPath
    {
        get => temporaryPath ??= Path.Combine(Path.GetTempPath(), "Velmora");
        set => temporaryPath = Path.GetFullPath(value);
    }

    /// <summary>The folder of the program's shipped files.</summary>
    public static string InstallPath
    {
        get => installPath ??= AppContext.BaseDirectory;
        set => installPath = Path.GetFullPath(value);
    }

    /// <summary>The user's data folder for the app: $XDG_DATA_HOME/Velmora or ~/.local/share/Velmora.</summary>
    public static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "Velmora");
    }
}
