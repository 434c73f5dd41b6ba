using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>How the desktop host runs: window size and title, frame rate, an optional frame limit and a screenshot of the last frame.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Velmora";

    public int TargetFps { get; init; } = 60;

    /// <summary>Quit cleanly after this many frames (null: run until the window closes).</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write the last frame to this PNG file before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Open the window hidden (rendering tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>The colour each frame starts from.</summary>
    public Color ClearColor { get; init; } = Color.White;
}
