using Velmora.Engine.Device;
using Velmora.Functions;
using Velmora.Engine.Raylib;
using Velmora.Common.ScreenKit;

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
        // Behind everything: the top of the theme's page, the splash's own background tone.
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

    /// <summary>
    /// Answers the cloud functions on this machine over the app's backend unless cloud_functions.json or
    /// VELMORA_FUNCTIONS_URL gives an address; the app's settings take the host's address once it listens.
    /// </summary>
    public static LocalFunctions? StartLocalFunctions(AppComposition app)
    {
        var settings = app.Functions;
        return LocalFunctions.StartUnlessAddressSet(
            settings.BaseUrl,
            () => app.Backend,
            address => app.Loop.Services.Set(settings with { BaseUrl = address.ToString() }));
    }
}
