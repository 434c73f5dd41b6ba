using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The share sheet the app shares with: the running loop's (the composition registers the desktop's; a test host its own).</summary>
public static class ShareSheet
{
    /// <summary>The running loop's share sheet; a loop without one is an error.</summary>
    public static IShareSheet Current => LoopServices.Ambient("The share sheet").Get<IShareSheet>();

    /// <summary>Makes the running loop (a test's) use a share sheet until disposed.</summary>
    public static IDisposable Use(IShareSheet sheet) => LoopServices.Ambient("The share sheet").Use(sheet);
}
