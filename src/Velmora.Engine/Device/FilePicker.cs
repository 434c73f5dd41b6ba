using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The file picker the app uses: the running loop's (the desktop's stand-in unless a test registered another).</summary>
public static class FilePicker
{
    /// <summary>The running loop's picker; outside a loop, the desktop's.</summary>
    public static IFilePicker Current => EngineLoop.Ambient?.Services.GetOrAdd<IFilePicker>(() => new DesktopFilePicker()) ?? new DesktopFilePicker();

    /// <summary>Makes the running loop (a test's) use a picker until disposed.</summary>
    public static IDisposable Use(IFilePicker picker) => LoopServices.Ambient("The file picker").Use(picker);
}
