using System.Runtime.InteropServices;
using Velmora.Engine.Device;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The C heap's settings for drawing. The GL driver (a software GL above all) allocates and frees its vertex storage
/// on every draw; under glibc's default trimming the heap hands that memory back and maps it again each frame, which
/// cost the drawing thread a page fault per page it writes. Keeping freed memory in the heap lets the next frame
/// reuse it.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter: how much free memory at the top of the heap is kept before it is handed back.
    private const int TrimThreshold = -1;

    /// <summary>Free memory the heap keeps for reuse before handing it back to the system.</summary>
    internal const int KeptBytes = 64 * 1024 * 1024;

    /// <summary>Applies the setting (again, harmlessly, for a later backend); nothing happens where the C library is not glibc.</summary>
    public static void KeepFreedDrawMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            if (MallOpt(TrimThreshold, KeptBytes) == 0)
            {
                Log.Warning("[NativeHeap] The C library refused to keep freed memory; frames may fault pages in again.");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has no such setting and trims as it sees fit.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
