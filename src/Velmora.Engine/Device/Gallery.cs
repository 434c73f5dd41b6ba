using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The gallery the app saves to: the running loop's (the composition registers the desktop's; a test host its own).</summary>
public static class Gallery
{
    /// <summary>The running loop's gallery; a loop without one is an error.</summary>
    public static IGallery Current => LoopServices.Ambient("The gallery").Get<IGallery>();

    /// <summary>Makes the running loop (a test's) use a gallery until disposed.</summary>
    public static IDisposable Use(IGallery gallery) => LoopServices.Ambient("The gallery").Use(gallery);
}
