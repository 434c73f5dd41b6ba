using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The file picker the app uses: the running loop's (the composition registers the desktop's; a test host its own).</summary>
public static class FilePicker
{
    /// <summary>The running loop's picker; a loop without one is an error.</summary>
    public static IFilePicker Current => LoopServices.Ambient("The file picker").Get<IFilePicker>();

    /// <summary>Makes the running loop (a test's) use a picker until disposed.</summary>
    public static IDisposable Use(IFilePicker picker) => LoopServices.Ambient("The file picker").Use(picker);
}
