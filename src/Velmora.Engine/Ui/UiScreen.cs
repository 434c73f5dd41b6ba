using Velmora.Engine.Runtime;

namespace Velmora.Engine.Ui;

/// <summary>
/// Facts about the screen the interface fits: its size, the safe area (the part no notch or bar covers),
/// the letterbox viewport (the part of the window the program draws in) and the on-screen keyboard. A
/// desktop window has no notch and no on-screen keyboard, so by default the safe area and the viewport
/// are the whole window; tests and hosts set them to try other screens. Positions are pixels from the
/// bottom-left corner.
/// </summary>
public sealed class UiScreen
{
    private readonly EngineLoop loop;
    private UiRect? safeArea;
    private (int Width, int Height)? viewport;

    private UiScreen(EngineLoop loop)
    {
        this.loop = loop;
    }

    /// <summary>The screen facts of an engine, made on first use.</summary>
    public static UiScreen Of(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.GetSingleton(typeof(UiScreen)) is UiScreen s)
        {
            return s;
        }
        s = new UiScreen(loop);
        loop.SetSingleton(typeof(UiScreen), s);
        return s;
    }

    /// <summary>The screen facts of the engine on this thread.</summary>
    public static UiScreen Current => Of(EngineLoop.Current);

    public int Width => loop.ScreenWidth;

    public int Height => loop.ScreenHeight;

    /// <summary>The safe area in pixels (the whole screen unless set).</summary>
    public UiRect SafeArea
    {
        get => safeArea ?? new UiRect(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Forgets a set safe area (back to the whole screen).</summary>
    public void ResetSafeArea() => safeArea = null;

    /// <summary>The width in pixels of the viewport the program draws in, inside any letterbox bars.</summary>
    public int EffectiveViewportWidth => viewport?.Width ?? Width;

    /// <summary>The height in pixels of the viewport the program draws in.</summary>
    public int EffectiveViewportHeight => viewport?.Height ?? Height;

    /// <summary>Sets the letterbox viewport (null: the whole screen).</summary>
    public void SetEffectiveViewport(int? width, int? height) =>
        viewport = width is null || height is null ? null : (Math.Max(1, width.Value), Math.Max(1, height.Value));

    /// <summary>True while an on-screen keyboard covers part of the screen (never on a desktop unless a test says so).</summary>
    public bool KeyboardVisible { get; set; }

    /// <summary>The area the on-screen keyboard covers, in pixels (empty when hidden).</summary>
    public UiRect KeyboardArea { get; set; }
}
