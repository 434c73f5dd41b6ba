using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// The family a text label uses when it names none: DejaVu Sans from the system folder, loaded once on
/// first use (every program and test shares it; it never changes after loading). A program that ships
/// its own faces sets <see cref="Default"/> on its loop before building its interface.
/// </summary>
public static class UiFonts
{
    private static readonly Lock Gate = new();
    private static FontAsset? fallback;

    /// <summary>The family of labels without one: the running loop's (an app with its own faces sets it), else DejaVu Sans.</summary>
    public static FontAsset Default
    {
        get => EngineLoop.Ambient?.Services.Find<DefaultFace>()?.Font ?? Fallback;
        set => LoopServices.Ambient("The default face").Set(new DefaultFace(value ?? throw new ArgumentNullException(nameof(value))));
    }

    // Loaded once for the process and never changed: the same read-only face serves every loop.
    private static FontAsset Fallback
    {
        get
        {
            lock (Gate)
            {
                return fallback ??= FontLibrary.LoadDejaVu();
            }
        }
    }

    private sealed record DefaultFace(FontAsset Font);
}
