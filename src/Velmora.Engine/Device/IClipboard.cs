namespace Velmora.Engine.Device;

/// <summary>The system clipboard: the app only ever puts plain text on it.</summary>
public interface IClipboard
{
    /// <summary>Replaces the clipboard's contents with <paramref name="text"/>.</summary>
    void SetText(string text);
}
