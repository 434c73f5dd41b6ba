using Velmora.Engine.Device;
using Velmora.Engine.Runtime;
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

    /// <summary>Registers the program's links on the loop (the launch link, if any) and starts reading the data folder's link inbox.</summary>
    public static AppLinks ListenToLinks(EngineLoop loop, string dataFolder, string? launchLink)
    {
        var links = new AppLinks(launchLink);
        loop.Services.Set(links);
        links.ListenToInbox(loop, dataFolder);
        return links;
    }

    /// <summary>A second start with a link while another program holds the data folder: the link goes to that program's inbox; 0 when it was dropped there.</summary>
    public static int PassLinkOn(string dataFolder, string link)
    {
        try
        {
            LinkInbox.Send(dataFolder, link);
            Console.WriteLine($"The link was passed to the Velmora that holds {dataFolder}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"The link could not be passed to the Velmora that holds {dataFolder}: {e.Message}");
            return 1;
        }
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
