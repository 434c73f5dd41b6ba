using Velmora.Engine.Rendering;

namespace Velmora.Engine.Ui;

/// <summary>
/// The family a text label uses when it names none: DejaVu Sans from the system folder, loaded once on
/// first use (every program and test shares it; it never changes after loading). A program that ships
/// its own faces sets <see cref="Default"/> before building its interface.
/// </summary>
public static class UiFonts
{
    private static readonly Lock Gate = new();
    private static FontAsset? fallback;

    /// <summary>The family of labels without one.</summary>
    public static FontAsset Default
    {
        get
        {
            lock (Gate)
            {
                return fallback ??= FontLibrary.LoadDejaVu();
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate)
            {
                fallback = value;
            }
        }
    }
}
