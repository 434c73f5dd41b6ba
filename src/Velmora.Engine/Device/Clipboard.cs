using Velmora.Engine.Runtime;

namespace Velmora.Engine.Device;

/// <summary>The clipboard the app copies to: the running loop's (the window host registers the system's; a test host a recording one).</summary>
public static class Clipboard
{
    /// <summary>The running loop's clipboard; a loop without one is an error.</summary>
    public static IClipboard Current => LoopServices.Ambient("The clipboard").Get<IClipboard>();

    /// <summary>Makes the running loop (a test's) use a clipboard until disposed.</summary>
    public static IDisposable Use(IClipboard clipboard) => LoopServices.Ambient("The clipboard").Use(clipboard);
}

/// <summary>A clipboard kept in memory, for hosts without a window: it remembers the last text copied.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The last text copied, none before the first copy.</summary>
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text ?? throw new ArgumentNullException(nameof(text));
}
