using Velmora.Common.ScreenKit;
using Velmora.Engine.Device;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop;

/// <summary>
/// The desktop program's composition root: turns the command line into the options records of the
/// window and of the app, whose services <see cref="AppComposition"/> builds on the window's loop.
/// </summary>
public static class CompositionRoot
{
    /// <summary>The window's options.</summary>
    public static RaylibHostOptions Window(DesktopOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        MaxFrames = options.Frames,
        ScreenshotPath = options.Screenshot,
        // The colour behind everything: the theme's page tone, the splash's own background.
        ClearColor = Theme.Default.Colors.PageTop,
    };

    /// <summary>The app's options on the full path of the data folder; the addresses, analytics and language come from the data folder and the environment.</summary>
    public static AppOptions App(string dataFolder) => new(dataFolder);

    /// <summary>The data folder the options name (or the default one), created and made a full path; throws when it cannot be used.</summary>
    public static string DataFolder(DesktopOptions options)
    {
        var folder = Path.GetFullPath(options.DataDir ?? AppFolders.DefaultPersistentDataPath());
        Directory.CreateDirectory(folder);
        return folder;
    }
}
