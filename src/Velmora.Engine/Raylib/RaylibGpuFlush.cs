using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>Hands the drawing commands given so far to the GL without waiting for them. Use on the window's thread.</summary>
internal static partial class RaylibGpuFlush
{
    public static void Flush() => GlFlush();

    // The window library opened the system GL already; glFlush is a GL 1.0 entry point every libGL exports.
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
