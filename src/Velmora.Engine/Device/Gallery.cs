namespace Velmora.Engine.Device;

/// <summary>The gallery the app saves to: the desktop's unless a test puts another in place for its own flow.</summary>
public static class Gallery
{
    private static readonly AsyncLocal<IGallery?> Scoped = new();
    private static readonly Lazy<IGallery> Desktop = new(() => new DesktopGallery());

    public static IGallery Current => Scoped.Value ?? Desktop.Value;

    /// <summary>Makes this flow (a test) use a gallery until disposed.</summary>
    public static IDisposable Use(IGallery gallery)
    {
        ArgumentNullException.ThrowIfNull(gallery);
        var previous = Scoped.Value;
        Scoped.Value = gallery;
        return new ScopeEnd(() => Scoped.Value = previous);
    }
}
