using Velmora.Cloud;
using Velmora.Common.CommonModules;
using Velmora.Engine.Device;
using Velmora.Engine.Raylib;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;
using Velmora.Functions;
using Velmora.Scenes;

namespace Velmora.Desktop;

/// <summary>Entry point of the desktop program: reads the options, opens the window and runs the app from its first scene.</summary>
public static class Program
{
    private const int BadUsage = 2;
    private const int FolderInUse = 3;

    /// <summary>The colour behind everything, the splash's own background tone.</summary>
    private static readonly Color BrandBackground = ColorBytes.FromBytes(0xFF, 0xF3, 0xF7);

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return BadUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        try
        {
            AppFolders.PersistentDataPath = options.DataDir ?? AppFolders.DefaultPersistentDataPath();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {options.DataDir} ({e.Message})");
            return BadUsage;
        }
        // Taken before anything opens the data folder and held until the process ends.
        using var folderLock = TryLockDataFolder(out var lockStatus);
        if (folderLock is null)
        {
            return lockStatus;
        }

        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames,
                ScreenshotPath = options.Screenshot,
                ClearColor = BrandBackground,
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        using var running = host;
        using var functions = StartLocalFunctions();
        // GPU resources of the drawing layer go with the window when the host closes it.
        RenderWorld.Of(host.Loop).Attach(new RaylibRenderBackend());
        AppScenes.Register(host.Loop);
        host.Loop.LoadSceneNow(AppScenes.FIRST_SCENE);
        return host.Run();
    }

    /// <summary>
    /// Answers the cloud functions on this machine unless cloud_functions.json or VELMORA_FUNCTIONS_URL gives an
    /// address; the app's settings take the host's address once it listens.
    /// </summary>
    private static LocalFunctions? StartLocalFunctions()
    {
        var settings = UrlDataRetrieverModule.Settings;
        return LocalFunctions.StartUnlessAddressSet(
            settings.BaseUrl,
            () => EmbeddedBackend.Open(),
            address => UrlDataRetrieverModule.Settings = settings with { BaseUrl = address.ToString() },
            ownsBackend: true);
    }

    private static DataFolderLock? TryLockDataFolder(out int status)
    {
        status = 0;
        try
        {
            var taken = DataFolderLock.TryAcquire(AppFolders.PersistentDataPath);
            if (taken is null)
            {
                Console.Error.WriteLine($"The data folder {AppFolders.PersistentDataPath} is in use by another Velmora.");
                status = FolderInUse;
            }
            return taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder cannot be used: {AppFolders.PersistentDataPath} ({e.Message})");
            status = BadUsage;
            return null;
        }
    }
}
