namespace Velmora.Engine.Device;

/// <summary>What shows a file dialog on the desktop: the app registers one; the picked path, or none when cancelled, arrives on the main thread.</summary>
public interface IFileDialogView
{
    void Show(FileDialog dialog, Action<string?> picked);
}
