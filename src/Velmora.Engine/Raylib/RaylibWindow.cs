using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The native window: opened resizable with smoothed edges, closed once. GL work must stay on the thread that opened it.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool open;

    /// <summary>Opens the window.</summary>
    public RaylibWindow(int width, int height, string title, int targetFps = 60, bool hidden = false)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A window needs a positive width and height.");
        }
        // Without a display the window library crashes the process instead of failing, so ask first.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("There is no display to open the window on (DISPLAY is not set); ./run starts a virtual one.");
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }
        open = true;
        // Escape belongs to the app (closing modals), not to the window.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
    }

    /// <summary>The drawable width in pixels.</summary>
    public int Width => RL.GetScreenWidth();

    /// <summary>The drawable height in pixels.</summary>
    public int Height => RL.GetScreenHeight();

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>True when the window was resized during the last frame.</summary>
    public bool WasResized => RL.IsWindowResized();

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool IsFocused => RL.IsWindowFocused();

    /// <summary>True while the window is minimised.</summary>
    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>Writes what has been drawn so far this frame to a PNG file; false when that failed.</summary>
    public static bool SaveScreenshot(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Shapes wait in the batch until the frame is presented; flush them so the picture has them.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The pixels drawn into the window so far this frame, top row first.</summary>
    public static unsafe Velmora.Engine.Rendering.PixelBuffer ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new Velmora.Engine.Rendering.PixelBuffer(image.Width, image.Height, bytes);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }
        open = false;
        RL.CloseWindow();
    }
}
