namespace Velmora.Engine.Device;

/// <summary>The file picker the app uses: the desktop's stand-in unless a test puts another in place for its own flow.</summary>
public static class FilePicker
{
    private static readonly AsyncLocal<IFilePicker?> Scoped = new();
    private static readonly IFilePicker Desktop = new DesktopFilePicker();

    public static IFilePicker Current => Scoped.Value ?? Desktop;

    /// <summary>Makes this flow (a test) use a picker until disposed.</summary>
    public static IDisposable Use(IFilePicker picker)
    {
        ArgumentNullException.ThrowIfNull(picker);
        var previous = Scoped.Value;
        Scoped.Value = picker;
        return new ScopeEnd(() => Scoped.Value = previous);
    }
}
