using Velmora.Engine.Device;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The system clipboard through the window library; call it on the thread that opened the window (the loop's).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RL.SetClipboardText(text);
    }
}
