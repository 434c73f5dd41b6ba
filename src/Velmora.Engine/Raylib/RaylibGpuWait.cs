using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Waits until the GL has finished every drawing command given so far. A software GL draws on worker threads after
/// the calls return, so a measured frame ends here to count its pixels, not only its calls. Use on the window's thread.
/// </summary>
public static partial class RaylibGpuWait
{
    /// <summary>Blocks until all GL work of the current context is done.</summary>
    public static void Finish() => GlFinish();

    // The window library opened the system GL already; this binds its entry point, as the window's context is current.
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
