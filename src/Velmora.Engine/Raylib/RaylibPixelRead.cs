using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Reads a framebuffer's 8-bit RGBA pixels straight into a caller's buffer with one glReadPixels, rows from the top, so a
/// read-back needs neither the library's own copy of the pixels nor a second buffer to turn them upright. Use on the
/// window's thread.
/// </summary>
internal static unsafe partial class RaylibPixelRead
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int ReadFramebufferBinding = 0x8CAA;
    private const int PackAlignment = 0x0D05;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    /// <summary>Fills <paramref name="rgbaTopDown"/> (width × height × 4 bytes) from framebuffer <paramref name="framebuffer"/>.</summary>
    public static void Read(uint framebuffer, int width, int height, byte[] rgbaTopDown)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgbaTopDown.Length, width * height * 4);
        int previous;
        GlGetIntegerv(ReadFramebufferBinding, &previous);
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        GlPixelStorei(PackAlignment, 1);
        fixed (byte* p = rgbaTopDown)
        {
            GlReadPixels(0, 0, width, height, Rgba, UnsignedByte, p);
        }
        // Only the read binding was changed, so whatever target is being drawn stays bound.
        Rlgl.BindFramebuffer(ReadFramebuffer, (uint)previous);
        FlipRows(rgbaTopDown, width * 4, height);
    }

    // GL hands rows from the bottom; the pixels are turned upright in place, a row at a time.
    private static void FlipRows(byte[] pixels, int stride, int height)
    {
        var spare = stride <= 16384 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.AsSpan(top * stride, stride);
            var b = pixels.AsSpan(bottom * stride, stride);
            a.CopyTo(spare);
            b.CopyTo(a);
            spare.CopyTo(b);
        }
    }

    // The window library opened the system GL already; these are GL 1.0 entry points every libGL exports.
    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStorei(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int name, int* value);
}
