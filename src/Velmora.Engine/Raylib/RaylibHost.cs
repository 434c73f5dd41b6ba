using Velmora.Engine.Device;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window at a steady frame rate: reads the window's input, keeps the
/// screen size, focus and pause (minimised) state, and wraps the <see cref="FramePhase.Render"/>
/// phase in the window's drawing (clear, the registered render callbacks, present). It stops when
/// the window is closed, when the app quits, or after the frame limit, writing the screenshot of the
/// last frame when asked, then shuts the engine down and closes the window.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions options;
    private readonly RaylibWindow window;
    private bool captureThisFrame;
    private bool everFocused;
    private bool captured;
    private bool disposed;

    /// <summary>Opens the window and creates the engine on the calling thread.</summary>
    public RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        window = new RaylibWindow(options.Width, options.Height, options.Title, options.TargetFps, options.Hidden);
        Loop = new EngineLoop(new SystemClock(), new RaylibInputSource(), window.Width, window.Height);
        ClearColor = options.ClearColor;
        Loop.AddPhase(FramePhase.Render, BeginDrawing, int.MinValue);
        Loop.AddPhase(FramePhase.Render, EndDrawing, int.MaxValue);
        WindowCapture.Of(Loop).Source = RaylibWindow.ReadScreen;
        Loop.Services.Set<IClipboard>(new RaylibClipboard());
    }

    /// <summary>The engine.</summary>
    public EngineLoop Loop { get; }

    /// <summary>The colour each frame is cleared to.</summary>
    public Color ClearColor { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>True when the requested screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Whether the run still wants its screenshot; a run that refused what it was asked to show writes none.</summary>
    public Func<bool> ScreenshotWanted { get; set; } = static () => true;

    private bool Capturing => options.ScreenshotPath is not null && ScreenshotWanted();

    /// <summary>Runs frames until the window closes, the app quits or the frame limit is reached; returns 0, or 1 when the screenshot could not be written.</summary>
    public int Run()
    {
        while (true)
        {
            if (window.CloseRequested)
            {
                break;
            }
            SyncWindowState();
            captureThisFrame = options.MaxFrames is { } max && FramesRun + 1 >= max && Capturing;
            Loop.Step();
            FramesRun++;
            if (Loop.QuitRequested || (options.MaxFrames is { } limit && FramesRun >= limit))
            {
                break;
            }
        }
        if (!captured && Capturing)
        {
            // Closed early: draw one more frame to have a last frame to keep.
            captureThisFrame = true;
            Loop.Step();
            FramesRun++;
        }
        Dispose();
        return options.ScreenshotPath is null || ScreenshotWritten || !ScreenshotWanted() ? 0 : 1;
    }

    private void SyncWindowState()
    {
        if (window.WasResized || window.Width != Loop.ScreenWidth || window.Height != Loop.ScreenHeight)
        {
            Loop.SetScreenSize(window.Width, window.Height);
        }
        // A virtual display without a window manager never gives the focus; losing a focus that was
        // never had is no event.
        var focused = window.IsFocused;
        everFocused |= focused;
        if (everFocused)
        {
            Loop.SetFocused(focused);
        }
        Loop.SetPaused(window.IsMinimized);
    }

    private void BeginDrawing()
    {
        RL.BeginDrawing();
        var c = ClearColor;
        RL.ClearBackground(new Raylib_cs.Color(ColorBytes.ToByte(c.R), ColorBytes.ToByte(c.G), ColorBytes.ToByte(c.B), ColorBytes.ToByte(c.A)));
    }

    private void EndDrawing()
    {
        if (captureThisFrame && options.ScreenshotPath is { } path && ScreenshotWanted())
        {
            captured = true;
            ScreenshotWritten = RaylibWindow.SaveScreenshot(path);
            if (ScreenshotWritten)
            {
                Log.Info($"Screenshot written: {path}");
            }
            else
            {
                Log.Error($"Could not write the screenshot: {path}");
            }
        }
        RL.EndDrawing();
    }

    /// <summary>Shuts the engine down (quit events, every object destroyed) and closes the window.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Loop.Dispose();
        window.Dispose();
    }
}
