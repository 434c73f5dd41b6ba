using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The gallery the app saves to: the running loop's (the desktop's unless a test registered another).</summary>
public static class Gallery
{
    /// <summary>The running loop's gallery; outside a loop, the desktop's.</summary>
    public static IGallery Current => EngineLoop.Ambient?.Services.GetOrAdd<IGallery>(() => new DesktopGallery()) ?? new DesktopGallery();

    /// <summary>Makes the running loop (a test's) use a gallery until disposed.</summary>
    public static IDisposable Use(IGallery gallery) => LoopServices.Ambient("The gallery").Use(gallery);
}
